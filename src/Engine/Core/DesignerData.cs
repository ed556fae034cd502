namespace Silkfang.Engine;

/// <summary>
/// Designer data that scene data left out: a missing list reads as empty, a missing settings record as its
/// defaults and a missing text as empty, with one log line per kind of field and object, as a missing single
/// reference already gets. Components call these once, when created, for the fields they read every frame.
/// </summary>
public static class DesignerData
{
    public static T[] List<T>(Component owner, T[]? value, string field)
    {
        if (value is not null) return value;
        Tell(owner, field, "list", "empty");
        return [];
    }

    public static List<T> List<T>(Component owner, List<T>? value, string field)
    {
        if (value is not null) return value;
        Tell(owner, field, "list", "empty");
        return [];
    }

    public static T Record<T>(Component owner, T? value, string field) where T : class, new()
    {
        if (value is not null) return value;
        Tell(owner, field, "record", "defaults");
        return new T();
    }

    public static string Text(Component owner, string? value, string field)
    {
        if (value is not null) return value;
        Tell(owner, field, "text", "empty");
        return "";
    }

    static void Tell(Component owner, string field, string kind, string readAs)
    {
        var world = owner.World;
        string objectName = owner.GameObject is { } go ? go.Name : "?";
        // Copies of one template share a name: the gap is told once, not once per copy.
        if (!world.designerGaps.Add((owner.GetType(), field, objectName))) return;
        world.Log.Write($"{owner.GetType().Name} on \"{objectName}\" has no {field} {kind}; read as {readAs}");
    }
}
