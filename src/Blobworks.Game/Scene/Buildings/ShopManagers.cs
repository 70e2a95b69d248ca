using Blobworks.Game.Cameras;
using Blobworks.Game.Content;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Scene;
using BuildingScripts;
using Managers;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The managers behind the small shops: upgrades, skins, the interactions with their cameras, and the trophy
/// shop's shelves (call after the trophy manager is added). The pool's
/// and the dresser's rigs are pointed at where the character rests and stands, and each rig switch blends.
/// </summary>
public static class ShopManagers
{
    public static void Add(SceneObject managers, BuildingSites.Built buildings, CameraSet cameras, GameContent content)
    {
        var pool = Find<Pool>(buildings, "pool");
        var skinShop = Find<SkinShop>(buildings, "skinShop");
        managers.AddComponent(new UpgradeManager { upgradeData = content.Upgrades });
        managers.AddComponent<SkinManager>();
        managers.AddComponent(new InteractManager { pool = pool, skinShop = skinShop });

        // The trophy shop's shelves show what the trophy manager counts, each time it applies its counts.
        var trophyShop = Find<TrophyShop>(buildings, "trophyShop");
        if (trophyShop != null && managers.GetComponent<TrophyManager>() is { } trophies) trophies.TrophiesApplied += trophyShop.ApplyTrophies;

        if (pool?.relaxPoint != null) cameras.Pool.GetComponent<VirtualCamera>().follow = pool.relaxPoint;
        if (skinShop?.target != null) cameras.Dresser.GetComponent<VirtualCamera>().follow = skinShop.target;
    }

    public static T Find<T>(BuildingSites.Built buildings, string id) where T : Building =>
        buildings.Registry.Find(b => b.name == id)?.building as T;
}
