/*
 * Reads a stored legacy logger configuration through the JSON serializer and checks that settings
 * missing from the JSON keep the node's own defaults.
 */
using Vantrel.FilteredLogger;
using Vantrel.FilteredLoggerConfigurator;
using Vantrel.Serialization;

namespace Vantrel.Tests.LoggerConfigurator;

public class LegacyLoggerNodeTests
{
    [Fact]
    public void AStoredLegacyFileReadsItsSettingsAndKeepsTheOlderDefaultsForTheRest()
    {
        // Only the release settings are given, and the number 4 must be read as Severity.Error.
        // The assertions on dev settings and categories therefore test defaults.
        var node = Json.DeserializeFromString<LoggerConfiguratorLegacyJsonConfigNode>(
            "{\"releaseBuildFilterSettings\":{\"typeFilter\":4,\"autogenerateCategories\":true}}")!;

        Assert.Equal(Severity.Error, node.releaseBuildFilterSettings.typeFilter);
        Assert.True(node.releaseBuildFilterSettings.autogenerateCategories);
        Assert.Equal((Severity)0x7FFFFFFF, node.devBuildFilterSettings.typeFilter);
        Assert.Equal("Predefined Categories", node.predefinedCategories.name);
        Assert.True(node.predefinedCategories.disableCategoriesChanges);
        Assert.Empty(node.customCategories);
        Assert.Equal("Logger Config Node", LoggerConfiguratorLegacyJsonConfigNode.DefaultNodeFileName);
    }
}
