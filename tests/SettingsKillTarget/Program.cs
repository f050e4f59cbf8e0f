using Stickmen.Platform;

// Usage: SettingsKillTarget <folder>
//   Keeps rewriting one settings file with growing values and never exits on its own.
// Usage: SettingsKillTarget <folder> bump <key> <times>
//   Adds one to the key, that many times, reading it back each time, as a game does with its level.
if (args.Length is not (1 or 4) || (args.Length == 4 && (args[1] != "bump" || !int.TryParse(args[3], out _))))
{
    Console.Error.WriteLine("usage: SettingsKillTarget <folder> [bump <key> <times>]");
    return 2;
}

var store = new JsonFileSettingsStore(args[0]);
if (args.Length == 4)
{
    for (int i = int.Parse(args[3]); i > 0; i--) store.SetInt(args[2], store.GetInt(args[2], 0) + 1);
    return 0;
}
// Continue from what the last (killed) run left, so the reader can see the count only grows.
int n = store.GetInt("counter", 0);
bool announced = false;
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetFloat("half", n * 0.5f);
    store.SetString("label", "run value " + n);
    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}
