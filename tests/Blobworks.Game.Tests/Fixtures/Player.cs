using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using CharacterScripts;
using Managers;

namespace Blobworks.Game.Tests.Fixtures;

/// <summary>
/// Plays the composed game as a person would: steers the character with the joystick axes towards places it
/// can see in the scene, and waits.
/// </summary>
public sealed class Player : IDisposable
{
    public GameTestHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public CharacterScripts.Character Character => GameManager.Instance.Character;
    public Vector3 Position => Character.transform.position;

    public Player(string dataDirectory = null, string contentDirectory = null)
    {
        Game = new GameTestHost(contentDirectory, dataDirectory).Boot();
        Game.StepUntilStarted();
    }

    /// <summary>Walks in a straight line until within <paramref name="near"/> of <paramref name="target"/> (on the ground).</summary>
    public void WalkTo(Vector3 target, float near = 0.4f, double timeout = 30)
    {
        var until = Game.Now + timeout;
        while (Game.Now < until)
        {
            var d = target - Position;
            d.Y = 0;
            if (d.Length() <= near) break;
            var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
            // Ease off when close, as a thumb does, so the character does not overshoot.
            var push = Math.Clamp(d.Length() / 1.5f, 0.3f, 1f);
            Stick(dir * push);
            Host.Step();
        }
        Stick(Vector2.Zero);
        var left = target - Position;
        left.Y = 0;
        Assert.True(left.Length() <= near + 0.2f, $"could not reach {target}: stopped at {Position}");
    }

    /// <summary>Walks from blob to blob of <paramref name="type"/>, nearest first, until carrying <paramref name="count"/>.</summary>
    public void CollectFrom(int type, int count, double timeout = 60)
    {
        var until = Game.Now + timeout;
        while (Carried(type) < count && Game.Now < until)
        {
            var next = SceneLook.NearestBlob(type, Position);
            Assert.True(next.HasValue, $"no blob of type {type} left; carrying {Carried(type)}");
            var before = Carried(type);
            WalkTo(next.Value, near: 1.0f, timeout: 10);
            WaitUntil(() => Carried(type) > before, 1.0);
        }
        Assert.True(Carried(type) >= count, $"carrying {Carried(type)} of {count} at {Position}");
    }

    public void Stick(Vector2 deflection)
    {
        Host.Engine.Input.SetAxis(InputState.Horizontal, deflection.X);
        Host.Engine.Input.SetAxis(InputState.Vertical, deflection.Y);
    }

    public void Wait(double seconds) => Host.StepSeconds(seconds);

    public bool WaitUntil(Func<bool> condition, double seconds) => Host.StepUntil(condition, (int)Math.Ceiling(seconds * 60) + 1);

    public int Carried(int type) => Character.BlobHandler.CarriedCount(type);
    public int Coins => StatsManager.Instance.CoinAmount;

    /// <summary>Where the scene object at <paramref name="path"/> ("Buildings/sellShop/...") stands.</summary>
    public static Vector3 Find(string path) => FindObject(path).transform.position;

    /// <summary>The first component of <typeparamref name="T"/> on or under the scene object at <paramref name="path"/>.</summary>
    public static T Find<T>(string path) where T : class
    {
        var obj = FindObject(path);
        return obj.GetComponent<T>() ?? obj.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
    }

    public static SceneObject FindObject(string path)
    {
        var parts = path.Split('/');
        var obj = Engine.Current.Objects.FirstOrDefault(o => o.name == parts[0] && o.transform.parent == null && !o.IsDestroyed)
                  ?? throw new InvalidOperationException($"no scene object at {path}");
        foreach (var part in parts.Skip(1))
            obj = obj.transform.Find(part)?.sceneObject ?? throw new InvalidOperationException($"no scene object at {path} ({part})");
        return obj;
    }

    public void Dispose() => Game.Dispose();
}

public static class SceneLook
{
    /// <summary>The nearest blob of <paramref name="type"/> still lying in the level and not being pulled.</summary>
    public static Vector3? NearestBlob(int type, Vector3 from)
    {
        Vector3? best = null;
        foreach (var o in Engine.Current.Objects)
        {
            var b = o.GetComponent<BlobScripts.CollectibleBlob>();
            if (b == null || !o.ActiveInHierarchy || b.type != type || !b.CanBeCollected) continue;
            var p = b.transform.position;
            if (best == null || Vector3.DistanceSquared(p, from) < Vector3.DistanceSquared(best.Value, from)) best = p;
        }
        return best;
    }

    /// <summary>Where the blobs of <paramref name="type"/> still lying in the level are, on average.</summary>
    public static Vector3 HeapOf(int type)
    {
        var blobs = Engine.Current.Objects
            .Select(o => o.GetComponent<BlobScripts.CollectibleBlob>())
            .Where(b => b != null && b.sceneObject.ActiveInHierarchy && b.type == type)
            .ToList();
        Assert.NotEmpty(blobs);
        return blobs.Aggregate(Vector3.Zero, (s, b) => s + b.transform.position) / blobs.Count;
    }
}
