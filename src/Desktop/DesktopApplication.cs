using System.Diagnostics;
using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>The application service on the desktop: quitting closes the window, checked addresses open in the browser.</summary>
public sealed class DesktopApplication : HeadlessApplication
{
    public DesktopApplication(World world) : base(world) => PlatformName = "Desktop";

    protected override bool Launch(string url)
    {
        try
        {
            // The address passed UrlPolicy: absolute http(s), no spaces or control characters, no leading dash.
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            world.Log.Write($"Application: the browser could not be started for \"{UrlPolicy.ForLog(url)}\": {ex.Message}");
            return false;
        }
    }
}
