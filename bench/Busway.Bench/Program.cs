using Busway.Bench;

// Each benchmark lives in its own file and registers here by name.
var benches = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["assets"] = AssetBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["level"] = LevelBench.Run,
    ["menu"] = MenuBench.Run,
    ["vehicle"] = VehicleBench.Run,
    ["window"] = WindowBench.Run,
    ["simulate"] = SimulateBench.Run,
    ["leak"] = LeakBench.Run,
    ["scenes"] = ScenesBench.Run,
    ["kill"] = KillBench.Run,
    ["damage"] = DamageBench.Run,
};

// The process the kill benchmark starts and kills; not a benchmark of its own.
if (args.Length == 2 && args[0] == "kill-writer")
{
    KillBench.Writer(args[1..]);
    return 0;
}

if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.WriteLine($"usage: Busway.Bench <{string.Join("|", benches.Keys)}> [options]");
    return args.Length == 0 ? 0 : 2;
}
run(args[1..]);
return 0;
