/*
 * Starts a ServiceHost with an edited configuration node and checks what the console's message
 * buffers make of it.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Console;

public class ConsoleSettingsTests
{
    /// <summary>
    /// Each bound is judged by itself: length 50 with chunk 0 keeps the 50 and takes the default
    /// chunk of 100, while -3 and -1 give 3000 and 100.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 3000, 100)]
    [InlineData(50, 0, 50, 100)]
    [InlineData(-3, -1, 3000, 100)]
    public void BoundsBelowOneTakeTheDefaultsWithAWarning(int length, int chunk, int expectedLength, int expectedChunk)
    {
        using var host = new ServiceHost(node =>
        {
            node["console"] = new JsonObject { ["bufferLength"] = length, ["bufferRemoveChunk"] = chunk };
        });
        host.Start();

        var panel = host.Service.console!;

        Assert.Equal(expectedLength, panel.allMessages.capacity);
        Assert.Equal(expectedChunk, panel.allMessages.removeOverlap);
        Assert.Equal(expectedLength, panel.filteredMessages.capacity);
        Assert.True(host.LogsContain(LogType.Warning, "is below 1"));
    }

    [Fact]
    public void WithTheOverlayDisabledNothingIsCaptured()
    {
        // The console object still exists with the overlay disabled, so its message list can be
        // read and must stay empty after a log call.
        using var host = new ServiceHost(node => node["generalConfiguration"]!["disableTesterGUI"] = true);
        host.Start();

        Debug.Log("not for the console");

        Assert.Empty(host.Service.console!.allMessages.list);
    }
}
