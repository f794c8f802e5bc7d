/*
 * Checks that DataDirectoryMark claims a directory only when it is missing or empty, and that
 * starting the engine on an empty one marks it.
 */
using Engine.App;

namespace Engine.Tests.App;

public sealed class DataDirectoryMarkTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("engine-mark-");

    public void Dispose() => _root.Delete(recursive: true);

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void OnlyANewOrEmptyDirectoryIsMarkedAsTheProgramsOwn(bool exists, bool holdsAFile, bool marked)
    {
        var directory = Path.Combine(_root.FullName, "data");
        if (exists) Directory.CreateDirectory(directory);
        // Needs the directory to exist, so no case combines a missing directory with a file.
        if (holdsAFile) File.WriteAllText(Path.Combine(directory, "thesis.docx"), "someone else's");

        DataDirectoryMark.MarkIfNewOrEmpty(directory);
        // The second call meets whatever the first left behind: it must keep an existing mark and
        // still refuse a directory that holds a foreign file.
        DataDirectoryMark.MarkIfNewOrEmpty(directory);

        Assert.Equal(marked, DataDirectoryMark.IsMarked(directory));
        Assert.True(Directory.Exists(directory));
    }

    [Fact]
    public void TheEngineMarksTheDataDirectoryItStartsOnWhenItIsEmpty()
    {
        using var host = new TestSupport.HeadlessHost();

        Assert.True(DataDirectoryMark.IsMarked(host.DataDirectory));
    }
}
