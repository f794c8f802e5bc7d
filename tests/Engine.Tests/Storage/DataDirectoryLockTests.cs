/*
 * Checks that a data directory admits one lock holder at a time, first by taking the lock directly
 * and then against an engine run started by HeadlessHost. A second Acquire must throw while the
 * lock is held and succeed once it is released. Each test gets its own temp directory, which
 * Dispose deletes.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("engine-lock-");

    public void Dispose() => _directory.Delete(recursive: true);

    [Fact]
    public void A_held_lock_refuses_a_second_holder_until_it_is_released()
    {
        var first = DataDirectoryLock.Acquire(_directory.FullName);

        var refused = Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Acquire(_directory.FullName));
        Assert.Contains($"Another copy is already running on the data directory \"{_directory.FullName}\"", refused.Message);

        first.Dispose();
        using var second = DataDirectoryLock.Acquire(_directory.FullName);
        Assert.Equal(Path.Combine(_directory.FullName, DataDirectoryLock.FileName), second.FilePath);
    }

    [Fact]
    public void A_started_engine_holds_its_data_directory_until_its_run_is_dropped_as_a_killed_process_would()
    {
        using var host = new HeadlessHost();
        Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Acquire(host.DataDirectory));

        // Restart ends one run and begins another on the same directory, so the lock must be held
        // again afterwards.
        host.Restart();
        Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Acquire(host.DataDirectory));

        // The host is still undisposed here, so the Acquire below succeeds because the reset
        // itself let go of the lock.
        EngineLoop.Reset();
        using var free = DataDirectoryLock.Acquire(host.DataDirectory);
    }
}
