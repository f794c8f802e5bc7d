/*
 * Puts values that are hard to store through a KeyValueStore and reads them back after reopening.
 * Non-finite floats and text with lone surrogates must return unchanged. Rows that do not fit
 * their kind are planted with plain SQL through Execute while the store is closed, and the next
 * open must move them to a side table and keep the rest. In all three tests a null SetAsidePath
 * shows that the database file itself was not replaced as damaged.
 */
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
            // Assert.Equal counts NaN as equal to NaN, which the == operator would not.
            Assert.Equal(value, store.GetFloat("odd"));
        }

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(value, reopened.GetFloat("odd"));
        Assert.Equal(5, reopened.GetInt("kept"));
        Assert.Null(reopened.SetAsidePath);
    }

    /// <summary>
    /// A lone surrogate has no valid UTF-8 form, and the default encoder would replace it with
    /// U+FFFD. The last case is a proper pair and serves as the control.
    /// </summary>
    [Theory]
    [InlineData("\uD800")]
    [InlineData("a\uDC00b")]
    [InlineData("end\uD83D")]
    [InlineData("pair \uD83D\uDE00 and lone \uDE00")]
    [InlineData("pair \uD83D\uDE00 only")]
    public void TextWithLoneSurrogatesComesBackUnchanged(string text)
    {
        using (var store = KeyValueStore.Open(_directory.FullName))
            store.SetString("text", text);

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(text, reopened.GetString("text"));
        Assert.Null(reopened.SetAsidePath);
    }

    /// <summary>
    /// The value 9999999999 is a valid SQL integer but exceeds int.MaxValue, 2147483647. Kind 7 is
    /// refused although its value is a plain 1, so an unfamiliar kind is enough to set a row aside.
    /// </summary>
    [Theory]
    [InlineData(0, "NULL")]
    [InlineData(0, "'text'")]
    [InlineData(0, "9999999999")]
    [InlineData(1, "NULL")]
    [InlineData(2, "NULL")]
    [InlineData(2, "x'010203'")]
    [InlineData(7, "1")]
    public void AStoredRowThatDoesNotFitItsSlotIsSetAsideAndTheRestKept(int kind, string valueSql)
    {
        using (var store = KeyValueStore.Open(_directory.FullName))
        {
            store.SetInt("kept", 5);
            store.SetString("name", "island");
        }
        var path = Path.Combine(_directory.FullName, KeyValueStore.DefaultFileName);
        Execute(path, $"INSERT INTO prefs (key, kind, value) VALUES ('odd', {kind}, {valueSql});");
        // The capture spans both later opens, so the Assert.Single at the end counts the warnings
        // of the two together.
        using var capture = new LogCapture();

        using (var reopened = KeyValueStore.Open(_directory.FullName))
        {
            Assert.True(capture.Contains(LogType.Warning, "key \"odd\" holds a value this build cannot read"));
            Assert.False(capture.Contains(LogType.Error, "damaged"));
            Assert.Null(reopened.SetAsidePath);
            Assert.Equal(5, reopened.GetInt("kept"));
            Assert.Equal("island", reopened.GetString("name"));
            Assert.False(reopened.HasKey("odd"));
            reopened.SetInt("after", 1);
        }

        // The row keeps its key and kind in the side table, so the first case gives "odd|0".
        Assert.Equal($"odd|{kind}", Query(path, $"SELECT key || '|' || kind FROM {KeyValueStore.SetAsideTable};"));
        // This open must not warn again, because the bad row has already left the prefs table.
        using var again = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(1, again.GetInt("after"));
        Assert.Single(capture.Entries, e => e.Message.Contains("holds a value this build cannot read", StringComparison.Ordinal));
    }

    private static void Execute(string path, string sql) => Query(path, sql);

    private static string? Query(string path, string sql)
    {
        // Without pooling, disposing the connection closes the file, so no idle handle is left on
        // it when the store reopens or the directory is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }
}
