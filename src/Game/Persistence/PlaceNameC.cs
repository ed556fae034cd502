using Silkfang.Engine;

namespace Silkfang.Game.Persistence;

/// <summary>The name a scene's place goes by on the save slots ("Mossy Hollow"); the scene's own name when a scene has none.</summary>
public sealed class PlaceNameC : Component
{
    public string placeName = "";

    public static string Of(World world)
    {
        var here = world.FindObjectOfType<PlaceNameC>();
        return here is not null && !string.IsNullOrWhiteSpace(here.placeName) ? here.placeName : world.Scenes.ActiveName;
    }
}
