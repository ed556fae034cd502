using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>The application service on the desktop: quitting closes the window, checked addresses open in the browser.</summary>
public sealed class DesktopApplication : HeadlessApplication
{
    public DesktopApplication(World world) : base(world) => PlatformName = "Desktop";

    // The address passed UrlPolicy (absolute http(s), no spaces or control characters, no leading dash).
    protected override bool Launch(string url) => SystemApplication.OpenInBrowser(world, url);
}
