/*
 * Checks the per-type counts of carried blobs on their own, without a scene: taking in and handing
 * over, the order of the entries, restoring saved counts, and the question whether other types are
 * carried. An emptied type keeps its entry at zero, so readers of the collection have to expect
 * zeros.
 */
using CharacterScripts;

namespace Blobworks.Game.Tests.Character;

public class CarriedBlobsTests
{
    [Fact]
    public void Blobs_taken_in_are_handed_over_one_at_a_time_and_an_emptied_type_stays_at_zero_in_its_place()
    {
        var carried = new CarriedBlobs();
        Assert.False(carried.HandOver(1));
        Assert.Empty(carried);

        // The tuple is evaluated from left to right, so type 3 gets its entry before type 0 and
        // its second blob answers 2.
        Assert.Equal((1, 1, 2), (carried.TakeIn(3), carried.TakeIn(0), carried.TakeIn(3)));
        Assert.True(carried.HandOver(0));
        Assert.False(carried.HandOver(0));
        Assert.Equal(new[] { (3, 2), (0, 0) }, carried.Select(e => (e.Key, e.Value)));
        Assert.Equal((2, 0, 0), (carried.CountOf(3), carried.CountOf(0), carried.CountOf(7)));
    }

    [Theory]
    [InlineData(1, -1, true)]   // type 3 is carried
    [InlineData(3, -1, false)]  // only the wanted type
    [InlineData(1, 3, false)]   // the other type carried is excepted too
    public void Whether_other_blobs_are_carried_ignores_the_wanted_type_the_excepted_one_and_empty_entries(int wanted, int except, bool expected)
    {
        var carried = new CarriedBlobs();
        // The empty entry of type 1 is there to be ignored: with type 3 wanted, nothing else
        // counts. An exception of -1 matches no type here.
        carried.Restore(new Dictionary<int, int> { [1] = 0, [3] = 4 });
        Assert.Equal(expected, carried.CarriesOtherThan(wanted, except));
    }

    [Fact]
    public void Restoring_replaces_every_count_in_the_saved_order()
    {
        var carried = new CarriedBlobs();
        carried.TakeIn(2);
        carried.Restore(new Dictionary<int, int> { [4] = 7, [0] = 1 });
        Assert.Equal(new[] { (4, 7), (0, 1) }, carried.Select(e => (e.Key, e.Value)));
    }

    [Fact]
    public void A_count_at_the_largest_number_stays_there_when_one_more_blob_is_taken_in()
    {
        var carried = new CarriedBlobs();
        carried.Restore(new Dictionary<int, int> { [0] = int.MaxValue });
        // Adding one without the limit would wrap round to a negative count.
        Assert.Equal(int.MaxValue, carried.TakeIn(0));
        Assert.Equal(int.MaxValue, carried.CountOf(0));
    }
}
