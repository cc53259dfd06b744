using Kicklane.Platform.Storage;
using Kicklane.Platform;

// Usage: Kicklane.SettingsWriter <data folder> <key> <string value>
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Kicklane.SettingsWriter <data folder> <key> <value>");
    return 2;
}

// A running copy of the game on that folder: it holds the folder, writes one setting and logs one line.
var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { DataDirectory = args[0] });
if (!runtime.Settings.IsPersistent)
    return 1;
runtime.Settings.SetString(args[1], args[2]);
runtime.Log.Info($"{args[1]} written");
Console.Out.WriteLine("written");
Console.Out.Flush();

// Never disposed: the test kills this process to show that the committed write survives it.
Thread.Sleep(Timeout.Infinite);
return 0;
