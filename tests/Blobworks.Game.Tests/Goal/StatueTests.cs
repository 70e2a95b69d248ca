/*
 * Checks how the statue takes blobs, counts them towards its requests and shows the result as
 * text, fill plane, colour and refusal messages. Most tests boot a game through Started, and
 * delivery goes through the statue's receiver: a reservation first, then simulated time until the
 * blobs land. Progress, request switches and completion follow the landings, so a test has to step
 * the host between sending and asserting. The two refusal tests use a Player instead, because a
 * refusal depends on what the character carries while it stands at the statue. The last test
 * drives the raw stick axes and looks at where the character ends up.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.Goal;

/// <summary>The statue of the composed game scene, fed through its receiver as the character's hand-over does.</summary>
public class StatueTests
{
    private const string FirstLevel = "levels/level-01.json";
    /// <summary>
    /// Has to match the level file character for character, line break and indentation included,
    /// since the edits search for this text to swap in other requests.
    /// </summary>
    private const string ShippedRequests = "{ \"type\": 1, \"count\": 15 },\n      { \"type\": 2, \"count\": 15 }";

    /// <summary>
    /// Returns a game whose level has already started, so the first request is active. The caller
    /// owns the host and disposes it; tests without edited content leave the argument null.
    /// </summary>
    private static GameTestHost Started(string content = null)
    {
        var game = new GameTestHost(content).Boot();
        game.StepUntilStarted();
        return game;
    }

    /// <summary>Reserves <paramref name="count"/> blobs of <paramref name="type"/> and steps until they have landed.</summary>
    private static void Deliver(GameTestHost game, int type, int count)
    {
        var receiver = game.Game.ActiveLevel.statue.transactionReceiver;
        // The assert makes a refused reservation fail here, with the blob's number, and not later
        // as a wrong percentage. One call therefore cannot span two requests: the receiver refuses
        // what goes beyond the current count, so tests call once per request.
        for (int i = 0; i < count; i++) Assert.True(receiver.TrySend(type, 1f), $"blob {i + 1} of type {type} refused");
        // Slightly longer than the 1f given to each send, so the last blob has landed and been
        // counted on return.
        game.Host.StepSeconds(1.05);
    }

    [Fact]
    public void Requests_switch_the_collect_type_on_the_third_arrival_and_complete_the_statue_on_the_fifth()
    {
        // The second edit matches the type that is followed by a position; in the requests a count
        // follows the type, so they are not touched by it.
        using var content = new ContentVariant().Edit(FirstLevel, ShippedRequests, "{ \"type\": 2, \"count\": 3 },\n      { \"type\": 4, \"count\": 2 }")
            .Edit(FirstLevel, "\"type\": 1,\n      \"position\"", "\"type\": 4,\n      \"position\"");
        // Using declarations are disposed in reverse order, so the host goes before the content
        // directory it was given.
        using var game = Started(content.Directory);
        var statue = game.Game.ActiveLevel.statue;
        // Subscribed after the level has started, so the list holds later switches and not the
        // first request.
        var switched = new List<int>();
        statue.TransactionSwitched += e => switched.Add(e.Type);

        // The first request reached the gun when the level started.
        Assert.Equal(2, game.Game.Character.ActiveBlobType);
        Assert.Equal("0%", statue.progressText.text);
        Assert.Equal(5, statue.TotalCount);

        Assert.Equal("Blue x3", statue.remainingText.text);
        Deliver(game, 2, 2);
        // Two of five blobs over both requests: the percentage runs over the whole statue, while
        // the remaining text counts the current request.
        Assert.Equal("40%", statue.progressText.text);
        Assert.Equal("Blue x1", statue.remainingText.text);
        Assert.Empty(switched);
        Assert.False(statue.transactionReceiver.TrySend(4, 1f)); // not asked for yet
        Deliver(game, 2, 1);
        Assert.Equal("60%", statue.progressText.text);
        Assert.Equal([4], switched);
        Assert.Equal("Sky x2", statue.remainingText.text);
        Assert.Equal(4, game.Game.Character.ActiveBlobType);
        Assert.False(statue.transactionReceiver.CanReceive(2));

        Deliver(game, 4, 2);
        Assert.Equal("100%", statue.progressText.text);
        Assert.True(statue.IsCompleted);
        Assert.True(game.Game.LevelCompleted);
        Assert.True(game.Game.sellShop.GiftPackDue);
        Assert.False(statue.requestMarker.sceneObject.activeSelf);
        Assert.Equal("", statue.remainingText.text);
        for (int type = 0; type < 7; type++) Assert.False(statue.transactionReceiver.CanReceive(type)); // it takes nothing more
    }

    [Fact]
    public void A_request_stops_taking_reservations_at_its_count_and_a_wrong_type_changes_nothing()
    {
        using var game = Started();
        var statue = game.Game.ActiveLevel.statue;
        var receiver = statue.transactionReceiver;
        Assert.False(receiver.TrySend(2, 1f));
        Assert.False(receiver.TrySend(BlobSettingsLibrary.GoldType, 1f));
        // A refused send must leave no reservation behind, or the 15 sends below would run out
        // early.
        Assert.Equal(0, receiver.transactionData.InTransactionAmount);
        for (int i = 0; i < 15; i++) Assert.True(receiver.TrySend(1, 1f));
        Assert.False(receiver.TrySend(1, 1f)); // all 15 are on the way
        // Reservations do not count as progress. Once the 15 land, 15 of 30 give 50%.
        Assert.Equal("0%", statue.progressText.text);
        game.Host.StepSeconds(1.05);
        Assert.Equal("50%", statue.progressText.text);
        Assert.Equal(2, statue.RequestedType);
        Assert.Equal("Blue x15", statue.remainingText.text);
    }

    [Fact]
    public void A_request_of_100_shows_the_single_precision_percentages_and_the_fill_plane_follows_the_progress()
    {
        using var content = new ContentVariant().Edit(FirstLevel, ShippedRequests, "{ \"type\": 1, \"count\": 100 }")
            .Edit(FirstLevel, "\"count\": 55", "\"count\": 100");
        using var game = Started(content.Directory);
        var statue = game.Game.ActiveLevel.statue;
        var seen = new Dictionary<int, string>();
        var planeHeights = new List<float>();
        for (int arrival = 1; arrival <= 100; arrival++)
        {
            Deliver(game, 1, 1);
            seen[arrival] = statue.progressText.text;
            planeHeights.Add(-statue.PlaneValue.W);
        }

        // In single precision 0.53 times 100 comes out just under 53, and cutting off the fraction
        // leaves 52; 0.59 gives 58 the same way.
        Assert.Equal("52%", seen[53]);
        Assert.Equal("58%", seen[59]);
        Assert.Equal("100%", seen[100]);
        Assert.True(planeHeights.Zip(planeHeights.Skip(1)).All(p => p.Second > p.First), "the plane rises with every arrival");
        // A point lies on the plane when its dot product with the normal plus W is zero, so this
        // places the plane at the top marker. It is also why the loop records -W as the height.
        Assert.Equal(0f, Vector3.Dot(statue.transform.up, statue.statueTop.position) + statue.PlaneValue.W, 3);
        var overrides = new MaterialPropertyBlock();
        statue.statueRenderer.GetPropertyBlock(overrides);
        Assert.Equal(statue.PlaneValue, overrides.GetVector(Statue.Plane));

        // Past 1 the text goes on counting, the plane stays at the top.
        statue.ProgressAmount = 1.5f;
        Assert.Equal("150%", statue.progressText.text);
        Assert.Equal(0f, Vector3.Dot(statue.transform.up, statue.statueTop.position) + statue.PlaneValue.W, 3);
        statue.ProgressAmount = 0f;
        Assert.Equal(0f, Vector3.Dot(statue.transform.up, statue.statueBottom.position) + statue.PlaneValue.W, 3);
    }

    [Fact]
    public void The_colour_blends_to_the_new_request_over_its_change_amount_and_reaches_the_renderer_one_arrival_later()
    {
        using var game = Started();
        var statue = game.Game.ActiveLevel.statue;
        var library = Blob.SettingsLibrary;
        Color Of(int type) => library.BlobSettings[type].material.color;
        Deliver(game, 1, 15); // the switch to blue
        // Entry n is read after blue arrival n + 1 and shows the blend written at arrival n, which
        // is n / 10: red at 0, half at 5, full blue at 10 and still at 11. Twelve of 15 blobs keep
        // the request from completing meanwhile.
        var drawn = new List<Color>();
        for (int i = 0; i < 12; i++)
        {
            Deliver(game, 2, 1);
            drawn.Add(statue.statueRenderer.DrawColor);
        }

        Assert.Equal(Of(1), drawn[0]); // the red written at the switching arrival
        Assert.Equal(Color.Lerp(Of(1), Of(2), 0.5f), drawn[5]); // written at the 5th blue arrival, shown at the 6th
        Assert.Equal(Of(2), drawn[10]);
        Assert.Equal(Of(2), drawn[11]);
    }

    [Fact]
    public void Standing_at_the_statue_with_only_unwanted_blobs_says_so_for_a_second_and_a_half_every_three_seconds()
    {
        using var p = new Blobworks.Game.Tests.Fixtures.Player();
        var statue = p.Game.Game.ActiveLevel.statue;
        // Red is wanted: the red carried is taken without a word, the blue left over is refused.
        p.Character.BlobHandler.RestoreCarried(new Dictionary<int, int> { [1] = 10, [2] = 5 });
        var refusals = new List<(double at, int type)>();
        statue.BlobsRefused += type => refusals.Add((p.Game.Now, type));
        var shown = new List<double>();
        // Comparisons with NaN are false, so the check against the first refusal also fails if the
        // red never ran out.
        double redGoneAt = double.NaN;
        p.WalkTo(statue.transform.position + new Vector3(0, 0, -2.6f));
        // The condition doubles as a sampler: it notes when the text is visible and when the last
        // red leaves, then ends the wait at the third refusal.
        Assert.True(p.WaitUntil(() =>
        {
            if (statue.refusalText.enabled) shown.Add(p.Game.Now);
            if (double.IsNaN(redGoneAt) && p.Carried(1) == 0) redGoneAt = p.Game.Now;
            return refusals.Count == 3;
        }, 10));

        Assert.True(statue.ReceivedCount >= 10, $"{statue.ReceivedCount} arrived");
        Assert.True(refusals[0].at >= redGoneAt, $"refused at {refusals[0].at}, while red was carried until {redGoneAt}");
        // The event carries the type that is wanted, red, and not the blue that was refused.
        Assert.All(refusals, r => Assert.Equal(1, r.type));
        Assert.Equal("Only Red!", statue.refusalText.text);
        Assert.Equal(3, statue.RefusalCount);
        // The wait is noticed on a frame, so a gap may exceed three seconds by up to one frame of
        // 1/60 s; 1e-6 absorbs rounding.
        for (int i = 1; i < refusals.Count; i++) Assert.InRange(refusals[i].at - refusals[i - 1].at, 3.0 - 1e-6, 3.0 + 1.0 / 60 + 1e-6);
        // Shown from each refusal for a second and a half, then gone until the next.
        var firstShow = shown.Where(t => t < refusals[1].at).ToList();
        Assert.InRange(firstShow.Min() - refusals[0].at, 0, 1.0 / 60 + 1e-6);
        Assert.InRange(firstShow.Max() - refusals[0].at, 1.5 - 1.0 / 60 - 1e-6, 1.5 + 1e-6);
        Assert.Equal(5, p.Carried(2));
    }

    [Fact]
    public void A_complete_statue_says_nothing_to_a_character_carrying_blobs()
    {
        using var p = new Blobworks.Game.Tests.Fixtures.Player();
        var statue = p.Game.Game.ActiveLevel.statue;
        // Fed straight to the receiver, so completing the statue does not depend on what the
        // character carries.
        Deliver(p.Game, 1, 15);
        Deliver(p.Game, 2, 15);
        Assert.True(statue.IsCompleted);
        // Red only, where the last request was blue: nothing is wanted any more, so nothing is refused either.
        p.Character.BlobHandler.RestoreCarried(new Dictionary<int, int> { [1] = 10 });
        p.WalkTo(statue.transform.position + new Vector3(0, 0, -2.6f));
        // Longer than the three seconds between refusals, so a repeated message would show up as
        // well as a first one.
        p.Wait(4);
        Assert.Equal(0, statue.RefusalCount);
        Assert.False(statue.refusalText.enabled);
        Assert.Equal(10, p.Carried(1));
    }

    [Fact]
    public void The_statue_is_solid_to_the_walking_character()
    {
        using var game = Started();
        var statue = game.Game.ActiveLevel.statue;
        var character = game.Game.Character;
        // Walk straight up the level, into the statue.
        HoldStick(game, 0, 1);
        game.Host.StepSeconds(12);
        var gap = Vector2.Distance(new Vector2(character.transform.position.X, character.transform.position.Z),
            new Vector2(statue.transform.position.X, statue.transform.position.Z));
        // Measured on the ground plane. Below 1.6 the character would have sunk into the statue;
        // above 3 it would have stopped short and proved nothing. The Z check rules out having
        // passed through to the far side.
        Assert.InRange(gap, 1.6f, 3f);
        Assert.True(character.transform.position.Z < statue.transform.position.Z);
    }

    /// <summary>
    /// Sets the axes without stepping, so nothing moves until the caller steps the host.
    /// </summary>
    internal static void HoldStick(GameTestHost game, float x, float y)
    {
        game.Host.Engine.Input.SetAxis(InputState.Horizontal, x);
        game.Host.Engine.Input.SetAxis(InputState.Vertical, y);
    }
}
