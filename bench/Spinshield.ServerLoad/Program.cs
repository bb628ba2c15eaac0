using System.Globalization;
using Spinshield.ServerLoad;

// The online server under load, and under faults. See the README (Benchmarks).
//   load   [--players N] [--seconds S] [--postgres CONNECTION] [--cores C]
//          one server, then two, on one PostgreSQL; with --cores each instance runs on C processors of its own
//   seed   --server URL [--data-dir DIR]                         real checked runs of a few named players on the boards
//   faults [--players N] [--seconds S]                            kill -9 of the server and a crash of the database under commits
var command = args.Length > 0 ? args[0] : "load";
int Int(string name, int fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
string? Text(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

switch (command)
{
    case "load":
        return await Load.RunAsync(Int("--players", 500), Int("--seconds", 60), Text("--postgres"), Int("--cores", 0));
    case "seed":
        return await Seed.RunAsync(new Uri(Text("--server") ?? "http://127.0.0.1:5080/"), Text("--data-dir"));
    case "faults":
        return await Faults.RunAsync(Int("--players", 40), Int("--seconds", 24));
    default:
        Console.Error.WriteLine($"unknown command \"{command}\": load or faults");
        return 2;
}
