using System.Numerics;

namespace Blobworks.Game.Content;

/// <summary>A coin lying in a level (relative to its root) and what it is worth when picked up.</summary>
public sealed record CoinPickup(Vector3 Position, int Value = 1);

/// <summary>Reads a level's optional <c>coins</c> list.</summary>
internal static class CoinPickupContentReader
{
    public const int MAX_COINS = 100;
    public const int MAX_VALUE = 1_000_000;

    /// <summary>Each coin must lie on the level's section (of <paramref name="size"/>), where the character can reach it.</summary>
    public static List<CoinPickup> ReadList(JsonFields f, Vector2 size)
    {
        var coins = new List<CoinPickup>();
        foreach (var c in f.Objects("coins", optional: true, max: MAX_COINS, what: "coins"))
        {
            int before = c.FileProblems;
            var position = c.Vector3("position");
            if (c.FileProblems == before && (MathF.Abs(position.X) > size.X / 2f || MathF.Abs(position.Z) > size.Y / 2f))
                c.Report(c.FieldPath("position"), $"[{JsonFields.Num(position.X)}, {JsonFields.Num(position.Y)}, {JsonFields.Num(position.Z)}] lies off the level's section of {JsonFields.Num(size.X)} by {JsonFields.Num(size.Y)}");
            coins.Add(new CoinPickup(position, c.Int("value", 1, min: 1, max: MAX_VALUE)));
            c.End();
        }
        return coins;
    }
}
