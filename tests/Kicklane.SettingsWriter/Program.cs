using Kicklane.Platform;

// Usage: Kicklane.SettingsWriter <data folder> <key> <string value>
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Kicklane.SettingsWriter <data folder> <key> <value>");
    return 2;
}

using var log = new EngineLog(null, Console.Error);
var settings = StoredSettings.Open(args[0], log);
if (!settings.IsPersistent)
    return 1;
settings.SetString(args[1], args[2]);
Console.Out.WriteLine("written");
Console.Out.Flush();

// Never disposed: the test kills this process to show that the committed write survives it.
Thread.Sleep(Timeout.Infinite);
return 0;
