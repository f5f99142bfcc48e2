/*
 * Checks the lock file that keeps a data folder to one running game. The file holds a process id
 * and a value for when that process started; Acquire refuses the folder if both fit a running
 * process and takes over the stale locks listed here. Disposing the lock deletes the file.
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
        Assert.Equal($"{Environment.ProcessId} {DataFolderLock.StartOf(Environment.ProcessId)}", File.ReadAllText(path).Trim());

        first.Dispose();
        Assert.False(File.Exists(path));
        // Process 1 runs and started when its lock says: it keeps the folder.
        File.WriteAllText(path, $"1 {DataFolderLock.StartOf(1)}\n");
        var error = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder.Path));
        Assert.Contains("in use", error.Message);
        Assert.Contains("process 1", error.Message);
    }

    public static TheoryData<string> StaleLocks => new()
    {
        "999999999 1\n",
        // The id of a running process whose start differs: the id was reused.
        $"1 {long.Parse(DataFolderLock.StartOf(1)!) + 1}\n",
        // An id alone says nothing of which process wrote it.
        "1\n",
        $"{Environment.ProcessId}\n",
        "not a number",
        "",
    };

    [Theory]
    [MemberData(nameof(StaleLocks))]
    public void AStaleLockIsTakenOver(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DataFolderLock.FileName), content);

        // The space after the id makes the match exact, so id 12 would not pass for 123.
        using (DataFolderLock.Acquire(folder.Path))
            Assert.StartsWith($"{Environment.ProcessId} ", File.ReadAllText(folder.File(DataFolderLock.FileName)));
    }

    [Fact]
    public void APlantedLockLinkIsReplacedWithoutTouchingItsTarget()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var target = folder.File("target.txt");
        // The target names a running process with its right start, so a lock read through the link
        // would count as held and Acquire would throw.
        File.WriteAllText(target, $"1 {DataFolderLock.StartOf(1)}\n");
        File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), target);

        using (DataFolderLock.Acquire(data))
            Assert.Equal(FileKind.Regular, RegularFile.KindOf(Path.Combine(data, DataFolderLock.FileName), followLink: false));

        // Read after the lock is disposed, so neither taking nor releasing it may write to or
        // delete the target.
        Assert.Equal($"1 {DataFolderLock.StartOf(1)}\n", File.ReadAllText(target));
    }
}
