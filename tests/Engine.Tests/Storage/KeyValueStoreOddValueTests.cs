using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class KeyValueStoreOddValueTests : IDisposable
{
    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("engine-prefs-odd-");

    public void Dispose() => _directory.Delete(recursive: true);

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsSurviveReopening(float value)
    {
        using (var store = KeyValueStore.Open(_directory.FullName))
        {
            store.SetFloat("odd", value);
            store.SetInt("kept", 5);
            Assert.Equal(value, store.GetFloat("odd"));
        }

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(value, reopened.GetFloat("odd"));
        Assert.Equal(5, reopened.GetInt("kept"));
        Assert.Null(reopened.SetAsidePath);
    }

    [Theory]
    [InlineData(0, "NULL")]
    [InlineData(0, "'text'")]
    [InlineData(0, "9999999999")]
    [InlineData(1, "NULL")]
    [InlineData(2, "NULL")]
    [InlineData(7, "1")]
    public void AStoredRowThatDoesNotFitItsSlotIsReportedNotFatal(int kind, string valueSql)
    {
        using (var store = KeyValueStore.Open(_directory.FullName))
            store.SetInt("kept", 5);
        var path = Path.Combine(_directory.FullName, KeyValueStore.DefaultFileName);
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            insert.CommandText = $"INSERT INTO prefs (key, kind, value) VALUES ('odd', {kind}, {valueSql});";
            insert.ExecuteNonQuery();
        }
        using var capture = new LogCapture();

        using var reopened = KeyValueStore.Open(_directory.FullName);

        Assert.True(capture.Contains(LogType.Error, "damaged"));
        reopened.SetInt("after", 1);
        Assert.Equal(1, reopened.GetInt("after"));
    }
}
