using System.Globalization;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

// Arguments: the data folder, the number of keys, the first round. Write w sets key w % keys to round + w / keys and
// is acknowledged with one line on stdout only after the store returned, so the parent knows which writes finished.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Gridiron.PreferenceWriter FOLDER KEYS FIRST-ROUND");
    return 2;
}

var folder = args[0];
var keys = int.Parse(args[1], CultureInfo.InvariantCulture);
var round = int.Parse(args[2], CultureInfo.InvariantCulture);
using var log = new GameLog(console: true);
var store = new PreferenceStore(folder, log);
var names = new string[keys];
for (var i = 0; i < keys; i++)
{
    names[i] = "Key" + i.ToString(CultureInfo.InvariantCulture);
}

var output = Console.Out;
for (var write = 0L; ; write++)
{
    store.SetInt(names[write % keys], round + (int)(write / keys));
    output.WriteLine(write.ToString(CultureInfo.InvariantCulture));
}
