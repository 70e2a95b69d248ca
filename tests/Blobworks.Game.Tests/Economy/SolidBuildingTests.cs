using System.Numerics;

namespace Blobworks.Game.Tests.Economy;

/// <summary>The buildings stop the character where their walls and counters stand, as they look.</summary>
public class SolidBuildingTests
{
    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>Pushes the stick at <paramref name="target"/> for some seconds, as a player walking into a wall would.</summary>
    private static void PushAt(Player p, Vector3 target, double seconds)
    {
        for (double t = 0; t < seconds; t += 1 / 60.0)
        {
            var d = Ground(target) - Ground(p.Position);
            p.Stick(d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.Zero);
            p.Host.Step();
        }
        p.Stick(Vector2.Zero);
    }

    [Fact]
    public void Walking_into_the_sell_shop_from_any_side_stops_at_its_walls_and_counter()
    {
        using var p = new Player();
        var shop = Player.FindObject("Buildings/sellShop/Shop").transform;
        var stall = Player.Find("Buildings/sellShop/Shop/Stall");
        foreach (var side in new[] { shop.forward, -shop.right, shop.right, -shop.forward })
        {
            var start = stall + side * 6f;
            PushAt(p, start, 8);
            PushAt(p, stall, 6);
            var gap = Vector2.Distance(Ground(p.Position), Ground(stall));
            // The stall is 3.2 deep and 4.6 wide, the counter stands 2.4 in front of its middle.
            Assert.True(gap > 1.9f, $"pushed in from {side}, the character stands {gap:0.00} from the stall's middle, inside it");
        }
    }
}
