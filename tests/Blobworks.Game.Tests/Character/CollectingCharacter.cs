using System.Numerics;
using Blobworks.Game.Scene;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Loading;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;
using CharacterScripts;
using Managers;
using Quill;

namespace Blobworks.Game.Tests.Character;

/// <summary>
/// The character as the game builds it, with its collecting parts, on an open floor; the collect beat runs
/// from the start. Blobs are placed by the test and the character is steered with the joystick axes.
/// </summary>
public sealed class CollectingCharacter : IDisposable
{
    public HeadlessHost Host { get; }
    public CharacterFigure Figure { get; }
    public CharacterBlobHandler Handler { get; }
    public BlobHolder Holder => Handler.blobHolder;
    public TotalUpgradeData Upgrades { get; } = new();
    private readonly TemporaryDirectory _dataDir = new();

    /// <param name="configure">Sets the handler's scene values before any of its hooks run.</param>
    public CollectingCharacter(Action<CharacterBlobHandler> configure = null, int gunLevel = 0, int capacityLevel = 0)
    {
        Host = new HeadlessHost(_dataDir, frameLength: 0.02f);
        BlobSettingsContent.Register(Host.Engine.Resources, GameTestHost.RealContent);
        new SceneObject("Stats").AddComponent<StatsManager>();
        Host.Engine.BeginCreation();
        Figure = CharacterFigure.Build(new Look(), Vector3.Zero);
        Handler = CollectingSetup.Apply(Figure);
        configure?.Invoke(Handler);
        Host.Engine.EndCreation();
        Upgrades.gunUpgradeData.SetLevel(gunLevel);
        Upgrades.capacityUpgradeData.SetLevel(capacityLevel);
        Figure.Root.GetComponent<CharacterUpgradeHandler>().ApplyUpgradeData(Upgrades, withFeedback: false);
        Host.Step();
        QuillBehaviour.TriggerLevelInitialized();
        QuillBehaviour.TriggerLevelStarted();
        Figure.Character.Init(null);
    }

    /// <summary>A level blob of <paramref name="type"/> lying at <paramref name="position"/>.</summary>
    public CollectibleBlob Blob(int type, Vector3 position) => BlobHeaps.Blob(null, type, position);

    /// <summary>A row of blobs across the reach in front of the character.</summary>
    public List<CollectibleBlob> Row(int type, int count, float z = 2.3f) =>
        Enumerable.Range(0, count).Select(i => Blob(type, new Vector3(-1f + 2f * i / Math.Max(1, count - 1), 0.25f, z))).ToList();

    public void Steer(float x, float y)
    {
        Host.Engine.Input.SetAxis(InputState.Horizontal, x);
        Host.Engine.Input.SetAxis(InputState.Vertical, y);
    }

    public int Carried(int type) => Handler.CarriedCount(type);

    /// <summary>Steps until every listed blob has been examined (or the frames run out).</summary>
    public void StepUntilExamined(int maxFrames = 2000)
    {
        Host.Step();
        Host.StepUntil(() => Handler.BlobsInRange.Count == 0, maxFrames);
    }

    public void Dispose()
    {
        Host.Dispose();
        _dataDir.Dispose();
    }
}
