// Every test here belongs to CI's window step, which gives them a virtual display: .ci/run picks them by this trait.
[assembly: AssemblyTrait("Category", "Window")]
