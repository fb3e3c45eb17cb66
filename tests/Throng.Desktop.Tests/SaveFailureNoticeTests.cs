/*
 * Follows the save failure banner from a failing store to its disappearance, with a clock the test
 * sets by hand so that nothing waits. The store is made to fail through the file system in one
 * test and opened as read-only in the other.
 */
using Throng.Desktop.Ui;
using Throng.Engine.Storage;
using Throng.Engine.Core;

namespace Throng.Desktop.Tests;

public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void ALastingSaveFailure_IsShownOnce_ForAFewSeconds_AndNotAgain()
    {
        using var temp = new TempFolder();
        string blocked = temp.File("blocked");
        // A file stands where the data folder's parent should be, so the folder cannot be made and
        // saving fails.
        File.WriteAllText(blocked, "a file where a folder should be");
        double now = 0;
        var store = SaveStore.Open(Path.Combine(blocked, "data"), new Logger());
        // The lambda reads the variable afresh at each call, so assigning now moves the notice's
        // time.
        var notice = new SaveFailureNotice(store, () => now);

        Assert.Null(notice.Reason);
        store.Set("Level", 2);
        Assert.False(store.Save());
        Assert.NotNull(notice.Reason);
        Assert.True(notice.IsShowing);

        now = SaveFailureNotice.ShowSeconds - 0.1;
        string first = notice.Reason!;
        Assert.False(store.Save());
        Assert.True(notice.IsShowing);
        now = SaveFailureNotice.ShowSeconds + 0.1;
        Assert.False(notice.IsShowing);
        // The store raises again only after a save went through; the banner stays at once a run either way.
        Assert.False(store.Save());
        Assert.False(notice.IsShowing);
        Assert.Equal(first, notice.Reason);
    }

    [Fact]
    public void AStoreThatWillNotWrite_IsShownFromTheStart()
    {
        using var temp = new TempFolder();
        var store = SaveStore.Open(temp.Path, new Logger(), readOnlyBecause: "the data folder is in use by another run of the game");
        // No save is tried here: the reason given at opening is enough.
        var notice = new SaveFailureNotice(store, () => 0);

        Assert.True(notice.IsShowing);
        Assert.Contains("in use", notice.Reason);
    }
}
