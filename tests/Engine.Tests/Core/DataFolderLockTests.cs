/*
 * Checks that one process at a time can hold a data folder through a lock file that contains its
 * process id. Acquiring writes the id and disposing removes the file; a lock left by a process
 * that no longer runs is replaced.
 */
namespace Dezar.Engine.Tests.Core;

public class DataFolderLockTests
{
    [Fact]
    public void ASecondGameIsRefusedUntilTheFirstLetsGo()
    {
        using var folder = new TempFolder();
        var path = folder.File(DataFolderLock.FileName);
        var first = DataFolderLock.Acquire(folder.Path);
        Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(path).Trim());

        first.Dispose();
        // A lock of a process that runs (process 1, older than the lock) keeps the folder.
        Assert.False(File.Exists(path));
        // Process 1 exists as long as the system runs, so its id stands for a live owner without
        // starting a second game.
        File.WriteAllText(path, "1\n");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        var error = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder.Path));
        Assert.Contains("in use", error.Message);
        Assert.Contains("process 1", error.Message);
    }

    /// <summary>
    /// No running process matches the first id, and the other two contents hold no id at all; none
    /// of them may block the folder.
    /// </summary>
    [Theory]
    [InlineData("999999999\n")]
    [InlineData("not a number")]
    [InlineData("")]
    public void AStaleLockIsTakenOver(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DataFolderLock.FileName), content);

        using (DataFolderLock.Acquire(folder.Path))
            Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(folder.File(DataFolderLock.FileName)).Trim());
    }
}
