using System.Numerics;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using BlobScripts;
using Blobworks.Game.Tests.Flow;

namespace Blobworks.Game.Tests.Goal;

public class GoldFieldTests
{
    public static TheoryData<float, float, float, float, float, int[]> Layouts => new()
    {
        // start and end radius, spacing along and between rings, arc: points per ring
        { 1, 10, 1, 1, 180, [4, 7, 10, 14, 17, 20, 23, 26, 29, 32] },
        { 1, 2, 1, 5, 180, [4] },        // a spacing over twice the span: no step, one ring at the start radius
        { 1, 1.5f, 1, 1, 180, [4] },     // half a step rounds to 0 (halves to even)
        { 1, 2.5f, 1, 1, 180, [4, 6, 9] }, // one and a half steps round to 2
        { 0, 1, 1, 1, 180, [1, 4] },     // a ring of radius 0 is one point
        { 5, 2, 1, 1, 180, [] },         // an end inside the start: no rings
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rings_round_their_steps_halves_to_even(float start, float end, float along, float between, float arc, int[] perRing)
    {
        using var data = new TemporaryDirectory();
        using var host = new HeadlessHost(data);
        var generator = new SceneObject("Field").AddComponent(new RadialPositionGenerator
        {
            startRadius = start, endRadius = end, distance = new Vector2(along, between), endAngle = arc,
        }) as RadialPositionGenerator;
        var rings = generator.GeneratePositions();
        Assert.Equal(perRing, rings.Select(r => r.Count));
        Assert.Equal(perRing.Sum(), RadialPositionGenerator.Count(start, end, 0, arc, new Vector2(along, between)));
    }

    [Fact]
    public void Points_lie_on_the_rings_in_the_generators_frame_with_its_offset()
    {
        using var data = new TemporaryDirectory();
        using var host = new HeadlessHost(data);
        var obj = new SceneObject("Field");
        obj.transform.position = new Vector3(10, 0, 5);
        obj.transform.localEulerAngles = new Vector3(0, 180, 0);
        obj.transform.localScale = new Vector3(2);
        var generator = (RadialPositionGenerator)obj.AddComponent(new RadialPositionGenerator { offset = new Vector3(0, 0, 1.5f) });
        var rings = generator.GeneratePositions();

        // Turned half round, local +z is world −z; the scale doubles radius and offset alike.
        Assert.Equal(new Vector3(8, 0, 2), rings[0][0], new Vector3Comparer(1e-4f)); // radius 1 at 0°
        Assert.Equal(new Vector3(9, 0, 5 - 2 * (MathF.Sqrt(3) / 2 + 1.5f)), rings[0][1], new Vector3Comparer(1e-4f)); // at 60°
    }

    [Fact]
    public void The_complete_statue_throws_182_gold_blobs_ring_by_ring_and_reports_them_collected_below_ten()
    {
        // The first level with the field's default radii.
        using var content = new ContentVariant().Edit("levels/level-01.json", "\"endRadius\": 5,", "\"endRadius\": 10,");
        using var game = new GameTestHost(content.Directory).Boot();
        game.StepUntilStarted();
        var statue = game.Game.ActiveLevel.statue;
        var distributor = statue.goldBlobDistributor;
        int counted = -1, collectedReports = 0, firstReportAt = -1, collected = 0;
        distributor.SpawnersCounted += n => counted = n;
        statue.GoldBlobsCollected += () =>
        {
            collectedReports++;
            if (firstReportAt < 0) firstReportAt = collected;
        };

        var receiver = statue.transactionReceiver;
        for (int i = 0; i < 15; i++) receiver.TrySend(1, 1f);
        game.Host.StepSeconds(1.05);
        for (int i = 0; i < 15; i++) receiver.TrySend(2, 1f);
        game.Host.StepSeconds(1.0);
        game.Host.StepUntil(() => statue.IsCompleted, 10);
        Assert.True(statue.IsCompleted);

        Assert.Equal(182, counted);
        Assert.Equal(182, statue.spawndCount);
        var layout = distributor.GetComponent<RadialPositionGenerator>().Positions;
        Assert.Equal([4, 7, 10, 14, 17, 20, 23, 26, 29, 32], layout.Select(r => r.Count));
        Assert.Equal(4, distributor.ThrownCount); // the first ring goes at once, the rest 0.3 s apart
        var flying = Gold(distributor);
        Assert.All(flying, b => Assert.False(b.CanBeCollected));

        game.Host.StepSeconds(9 * 0.3 + 2.1);
        Assert.Equal(182, distributor.ThrownCount);
        var field = Gold(distributor);
        Assert.All(field, b => Assert.True(b.CanBeCollected));
        var landed = field.Select(b => b.transform.position).ToList();
        Assert.All(layout.SelectMany(r => r), p => Assert.Contains(landed, q => Vector3.Distance(p, q) < 1e-3f));
        // The field lies in front of the statue, towards the island, inside the level.
        Assert.All(landed, p => Assert.True(p.Z < statue.transform.position.Z && MathF.Abs(p.X - statue.transform.position.X) <= 10.01f));

        var gun = game.Game.Character.BlobHandler.pullTarget;
        foreach (var blob in field)
        {
            collected++;
            blob.Pull(gun, 0.5f);
        }
        Assert.Equal(173, firstReportAt);
        Assert.Equal(10, collectedReports);
        Assert.Equal(0, statue.spawndCount);
    }

    private static List<GoldBlob> Gold(GoldBlobDistributor distributor) =>
        distributor.sceneObject.GetComponentsInChildren<GoldBlob>();
}
