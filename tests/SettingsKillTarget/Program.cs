using Stickmen.Platform;

// Usage: SettingsKillTarget <folder>
// Keeps rewriting one settings file with growing values and never exits on its own.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsKillTarget <folder>");
    return 2;
}

var store = new JsonFileSettingsStore(args[0]);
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
