using System.Diagnostics;
using System.Runtime.InteropServices;
using Kicklane.Platform;

namespace Kicklane.Desktop;

/// <summary>Opens a web address with the system's own opener, the address passed as one argument, never through a shell.</summary>
public static class SystemBrowser
{
    public static void Open(string address)
    {
        if (!Runtime.IsWebAddress(address))
            return;
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address);
        using var process = Process.Start(start);
    }
}
