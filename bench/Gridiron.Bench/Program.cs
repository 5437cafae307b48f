using Gridiron.Bench;

return args.Length > 0 && args[0] == "fuzz" ? FuzzRun.Run(args[1..]) : 0;
