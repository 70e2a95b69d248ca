using Blobworks.Platform.Scene;
using System.Numerics;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using CharacterScripts;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Shops;

/// <summary>
/// The composed game on the real content, with a player's progress written into the data directory first
/// (which buildings are open, the coins and energy, and any other save file), booted until the first level
/// is in play. The character is walked with the joystick axes and the HUD's buttons are tapped on screen.
/// </summary>
public sealed class ShopsGame : IDisposable
{
    public GameTestHost Game { get; }
    public string DataDirectory { get; }

    public ShopsGame(string[] open = null, int coins = 0, float energy = 100f, Action<string> prepare = null, string dataDirectory = null, bool startLevel = true,
        string contentDirectory = null)
    {
        if (dataDirectory == null) _ownDirectory = new TemporaryDirectory();
        DataDirectory = dataDirectory ?? _ownDirectory;
        // A restart on a given directory (no buildings named) plays on what the last run left there.
        if (open != null)
        {
            var buildings = new List<BuildingSaveData> { new("sellShop", true, 0) };
            foreach (var id in open) buildings.Add(new BuildingSaveData(id, true, 0));
            SaveUtility.SaveData(Path.Combine(DataDirectory, "BuildingData.dat"), buildings);
            SaveUtility.SaveData(Path.Combine(DataDirectory, "Stats.dat"), new StatsManager.StatsSaveData(coins, energy));
            prepare?.Invoke(DataDirectory);
        }
        Game = new GameTestHost(contentDirectory, DataDirectory);
        Game.Boot();
        if (startLevel) Game.StepUntilStarted();
    }

    public HeadlessHost Host => Game.Host;
    public Engine Engine => Host.Engine;
    public CharacterScripts.Character Character => GameManager.Instance.Character;
    public Vector3 Position => Character.transform.position;
    public double Now => Game.Now;
    public UIScripts.InGameUI Hud => GameManager.Instance.InGameUI;

    public T Building<T>(string id) where T : Building =>
        (T)BuildingManager.Instance.buildingList.Single(b => b.name == id).building;

    /// <summary>A world point of a building's part, given in its lot's space (front is +z).</summary>
    public Vector3 OnLot(string id, Vector3 local) => Building<Building>(id).transform.TransformPoint(local);

    public void Steer(float x, float y) => HeadlessRun.HoldJoystick(Engine, new Vector2(x, y));

    /// <summary>Walks straight at <paramref name="target"/> (height ignored) and lets go of the stick there.</summary>
    public void WalkTo(Vector3 target, float within = 0.25f, int maxFrames = 3000)
    {
        bool Arrived()
        {
            var d = new Vector2(target.X - Position.X, target.Z - Position.Z);
            if (d.Length() <= within) return true;
            var dir = Vector2.Normalize(d);
            Steer(dir.X, dir.Y);
            return false;
        }
        var arrived = Host.StepUntil(Arrived, maxFrames);
        Steer(0, 0);
        Host.StepFrames(2);
        Assert.True(arrived, $"the character stopped at {Position}, short of {target}");
    }

    /// <summary>A finger down and up on the middle of the button, as a player taps it.</summary>
    public void Tap(ButtonUI button)
    {
        Assert.True(button.uIObject.activeInHierarchy, $"{button.name} is not on screen");
        var at = button.button.GetComponent<RectTransform>().ScreenRectangle.center;
        Engine.Input.PressTouch(7, at);
        Host.Step();
        Engine.Input.ReleaseTouch(7);
        Host.Step();
    }

    public bool Shown(ButtonUI button) => button.uIObject.IsAlive() && button.uIObject.activeInHierarchy;

    public CameraBrain Brain => GameManager.Instance.Cam.GetComponent<CameraBrain>();

    /// <summary>The rig steering the main camera now (the brain picks it in its late frame).</summary>
    public string LiveRig => Brain.LiveCamera?.sceneObject.name;

    public void Dispose()
    {
        Game.Dispose();
        _ownDirectory?.Dispose();
    }

    private readonly TemporaryDirectory _ownDirectory;
}
