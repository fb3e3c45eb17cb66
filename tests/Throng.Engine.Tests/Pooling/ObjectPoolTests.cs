/*
 * Drives ObjectPool with numbered items, so that both the identity of an object and the order of
 * the callbacks can be checked. The factory numbers items from a counter, and the get, release and
 * destroy callbacks append a line to a shared log. Tests compare that log and the three counts
 * after each round of gets and releases. xUnit makes a new instance of the class for each test, so
 * log and counter start afresh, but two pools made within one test share them.
 */
using Throng.Engine.Pooling;

namespace Throng.Engine.Tests.Pooling;

public sealed class ObjectPoolTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
    }

    private readonly List<string> _calls = new();
    /// <summary>
    /// Raised before it is used, so the first item made has id 1.
    /// </summary>
    private int _made;

    private ObjectPool<Item> Pool(bool check = true, int maxSize = 10000) => new(
        () => new Item(++_made),
        i => _calls.Add($"get {i.Id}"),
        i => _calls.Add($"release {i.Id}"),
        i => _calls.Add($"destroy {i.Id}"),
        check,
        defaultCapacity: 4,
        maxSize: maxSize);

    private static (int All, int Active, int Inactive) Counts<T>(ObjectPool<T> p) where T : class => (p.CountAll, p.CountActive, p.CountInactive);

    [Fact]
    public void GivenBackObjects_AreHandedOutAgain_WithTheCallbacksAndCounts()
    {
        var pool = Pool();
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal((2, 2, 0), Counts(pool));

        pool.Release(a);
        Assert.Equal((2, 1, 1), Counts(pool));
        Assert.Same(a, pool.Get());
        Assert.Equal(3, pool.Get().Id); // nothing stored: a new one
        Assert.Equal((3, 3, 0), Counts(pool));
        Assert.Equal(["get 1", "get 2", "release 1", "get 1", "get 3"], _calls);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void ObjectAlreadyStored_IsRefused_UnlessChecksAreOff()
    {
        var pool = Pool();
        var a = pool.Get();
        pool.Release(a);
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        Assert.Equal((1, 0, 1), Counts(pool));
        Assert.Equal(["get 1", "release 1"], _calls);

        var unchecked_ = Pool(check: false);
        var b = unchecked_.Get();
        unchecked_.Release(b);
        // With checks off the same object is stored a second time, which is why two are counted as
        // inactive although only one was made.
        unchecked_.Release(b);
        Assert.Equal(2, unchecked_.CountInactive);
    }

    [Fact]
    public void ReturnsBeyondTheMostStored_AreDiscarded()
    {
        var pool = Pool(maxSize: 2);
        var items = new[] { pool.Get(), pool.Get(), pool.Get() };
        // Items 1 and 2 fill the store; item 3 finds it full, is destroyed and leaves the total,
        // which drops from 3 to 2.
        foreach (var i in items) pool.Release(i);

        Assert.Equal((2, 0, 2), Counts(pool));
        Assert.Equal("destroy 3", _calls[^1]);
        Assert.Equal(2, pool.Get().Id); // last stored, first out
    }

    [Fact]
    public void Clear_DiscardsStoredObjects_AndKeepsCountingHandedOutOnes()
    {
        var pool = Pool();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Clear();

        // Only the stored object leaves the total (2 to 1); b is still out and can come back as
        // usual.
        Assert.Equal((1, 1, 0), Counts(pool));
        Assert.Contains("destroy 1", _calls);
        pool.Release(b);
        Assert.Equal((1, 0, 1), Counts(pool));
        Assert.Same(b, pool.Get());
    }

    [Fact]
    public void ObjectMadeElsewhere_KeepsTheCountsWhole()
    {
        var pool = Pool();
        // The pool never handed this item out. Storing it without raising the total would leave 0
        // in all and 1 inactive, hence -1 active; the expected counts show that the total takes it
        // in.
        pool.Release(new Item(99));
        Assert.Equal((1, 0, 1), Counts(pool));
        Assert.Equal(99, pool.Get().Id);
        Assert.Equal((1, 1, 0), Counts(pool));
    }
}
