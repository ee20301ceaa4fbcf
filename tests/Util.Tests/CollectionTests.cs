/*
 * Checks the collection helpers of Utility on plain dictionaries, lists and arrays, with no engine
 * host. Many checks compare keys in sequence, which relies on a Dictionary being enumerated in
 * insertion order while nothing has been removed since it was last empty. Abc builds a new
 * dictionary on each call, so a test can change one and compare it with another.
 */
using NFramework;

namespace Util.Tests;

public class CollectionTests
{
    private static Dictionary<string, int> Abc() => new() { ["a"] = 3, ["b"] = 1, ["c"] = 2 };

    [Fact]
    public void ASortedDictionaryIsVisitedInTheComparersOrder()
    {
        var d = Abc();
        // Compared by value, 1, 2 and 3 belong to b, c and a.
        Utility.SortDictionary(d, (x, y) => x.Value.CompareTo(y.Value));
        Assert.Equal(new[] { "b", "c", "a" }, d.Keys);
        Assert.Equal(3, d["a"]);
    }

    [Fact]
    public void JoiningDictionariesFailsOnADuplicateKeepingWhatCameBefore()
    {
        var destination = new Dictionary<string, int> { ["c"] = 9 };
        Assert.Throws<ArgumentException>(() => Utility.DicConn(destination, Abc()));
        // a and b are added before c collides. They are not rolled back, and c keeps its own 9.
        Assert.Equal(new[] { "c", "a", "b" }, destination.Keys);
        Assert.Equal(9, destination["c"]);

        var fresh = new Dictionary<string, int> { ["z"] = 0 };
        Utility.DicConn(fresh, Abc());
        Assert.Equal(new[] { "z", "a", "b", "c" }, fresh.Keys);
    }

    [Fact]
    public void CopiesReplaceTheDestinationsContentInOrder()
    {
        var d = new Dictionary<string, int> { ["old"] = 1 };
        // The source comes first and the destination second; the old entry does not survive.
        Utility.DicCopy(Abc(), d);
        Assert.Equal(Abc(), d);
        Assert.Equal(new[] { "a", "b", "c" }, d.Keys);

        var list = new List<int> { 7, 7 };
        Utility.ListCopy(new List<int> { 1, 2, 3 }, list);
        Assert.Equal(new[] { 1, 2, 3 }, list);
    }

    [Fact]
    public void CopyingACollectionOntoItselfChangesNothing()
    {
        var d = Abc();
        // Emptying the destination first would also empty the source when both are the same
        // object.
        Utility.DicCopy(d, d);
        Assert.Equal(new[] { "a", "b", "c" }, d.Keys);

        var list = new List<int> { 1, 2, 3 };
        Utility.ListCopy(list, list);
        Assert.Equal(new[] { 1, 2, 3 }, list);
    }

    [Theory]
    [InlineData(1, true, 3)]
    [InlineData(3, true, 2)]
    [InlineData(0, false, -1)]
    [InlineData(4, false, -1)]
    [InlineData(-2, false, -1)]
    public void APairIsFoundByItsPositionCountingFromOne(int index, bool found, int expected)
    {
        int value = -1;
        // Position 1 is a with 3 and position 3 is c with 2. Outside 1 to 3 the call returns false
        // and leaves the ref value as it was.
        Assert.Equal(found, Utility.GetKeyValueByIndex(Abc(), ref value, index));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ItemsAreCountedByTheValuesOwnEquality()
    {
        var list = new List<string> { "a", null, "b", "a", null };
        Assert.Equal(2, Utility.FindItemCount(list, "a"));
        // Null is a value that can be counted like any other, and a null element must not make the
        // comparison throw.
        Assert.Equal(2, Utility.FindItemCount(list, null));
        Assert.Equal(0, Utility.FindItemCount(list, "A"));
    }

    [Fact]
    public void ClearingAnArrayEmptiesEveryElement()
    {
        var arr = new[] { "x", "y" };
        Utility.ClearArray(arr);
        // The array keeps its length of 2; only its elements go back to null.
        Assert.Equal(new string[] { null, null }, arr);
    }
}
