using System.Numerics;

namespace Blobworks.Game.Content;

/// <summary>The living decorations a world or level file may place.</summary>
public enum DecorKind
{
    /// <summary>A patch of grass tufts that flatten under the character and stand up again after it.</summary>
    Grass,
    /// <summary>A cluster of crystals that sink into the ground under the character and rise again.</summary>
    Crystals,
    /// <summary>A clump of reeds that bends in the wind.</summary>
    Reeds,
    /// <summary>A flag on a pole that flutters.</summary>
    Flag,
    /// <summary>A flower bud that slowly opens and closes.</summary>
    Bud,
}

/// <summary>
/// One decoration: where it stands, its turn about the up axis in degrees, and for the groups that the
/// character walks through (grass, crystals) the radius of the patch and how many members it has.
/// </summary>
public sealed record DecorItem(DecorKind Kind, Vector3 Position, float Yaw = 0f, float Radius = 0f, int Count = 0)
{
    public bool IsGroup => Kind is DecorKind.Grass or DecorKind.Crystals;
}

/// <summary>How the character pushes decorations aside: the reach and the recovery speed (fraction per second).</summary>
public sealed record EffectorContent(float Distance = 1.4f, float RecoverySpeed = 6f);

/// <summary>Reads the optional <c>decor</c> list and the world's <c>effector</c> settings.</summary>
internal static class DecorContentReader
{
    public const int MAX_ITEMS = 64;
    public const int MAX_MEMBERS = 120;
    public const float MAX_RADIUS = 8f;

    private static readonly Dictionary<string, DecorKind> Kinds = new(StringComparer.Ordinal)
    {
        ["grass"] = DecorKind.Grass,
        ["crystals"] = DecorKind.Crystals,
        ["reeds"] = DecorKind.Reeds,
        ["flag"] = DecorKind.Flag,
        ["bud"] = DecorKind.Bud,
    };

    public static List<DecorItem> ReadList(JsonFields f)
    {
        var items = new List<DecorItem>();
        foreach (var d in f.Objects("decor", optional: true, max: MAX_ITEMS, what: "decorations"))
        {
            var kindName = d.Choice("kind", Kinds.Keys);
            var position = d.Vector3("position");
            var yaw = d.Float("yaw", 0f, -360f, 360f);
            var kind = kindName != null ? Kinds[kindName] : DecorKind.Bud;
            var item = new DecorItem(kind, position, yaw);
            // Only patches have a radius and members; anywhere else the fields are reported as unknown.
            if (item.IsGroup)
            {
                var radius = d.Float("radius", 1.5f, 0.2f, MAX_RADIUS);
                item = item with { Radius = radius, Count = d.Int("count", 20, min: 1, max: MAX_MEMBERS) };
            }
            else if (kindName == null)
            {
                // Of an unknown kind: its radius and count are neither read nor reported.
                d.Float("radius", 1.5f);
                d.Int("count", 20);
            }
            d.End();
            if (kindName != null) items.Add(item);
        }
        return items;
    }

    public static EffectorContent ReadEffector(JsonFields f)
    {
        if (f.OptionalObject("effector") is not { } e) return new EffectorContent();
        var defaults = new EffectorContent();
        var settings = new EffectorContent(e.Float("distance", defaults.Distance, 0.1f, 10f), e.Float("recoverySpeed", defaults.RecoverySpeed, 0.1f, 1000f));
        e.End();
        return settings;
    }
}
