using System.Reflection;
using Silkfang.Engine;

namespace Silkfang.Game.Front;

/// <summary>Writes the game's version into the text on its object ("version 0.9.0").</summary>
public sealed class VersionText : Component
{
    /// <summary>The version without the build's source mark: "0.9.0".</summary>
    public static string Number { get; } = Read();

    static string Read()
    {
        var v = typeof(VersionText).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v.Length > 0 ? v : "unknown";
    }

    protected override void Start()
    {
        if (GetComponent<UiText>() is { } t) t.text = "version " + Number;
    }
}
