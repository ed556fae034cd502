namespace Silkfang.Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed. A destroyed object compares
/// equal to null through the operators, so stale references (static ones included) read as absent.
/// Note that <c>?.</c> and <c>??</c> bypass the operators: use <see cref="IsAlive"/> or
/// <see cref="EngineObjectExtensions.Alive{T}"/> there.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public abstract string Name { get; set; }

    /// <summary>True once the object (or component) has actually been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAlive = IsAlive(a), bAlive = IsAlive(b);
        if (!aAlive && !bAlive) return true;
        if (!aAlive || !bAlive) return false;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>The object itself while alive, else null; safe to follow with <c>?.</c>.</summary>
    public static T? Alive<T>(this T? o) where T : EngineObject => EngineObject.IsAlive(o) ? o : null;
}
