using Microsoft.Data.Sqlite;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// The database library the store opens with, loaded and run once on another core while the command line is read
/// and the data folder locked: its native library, its provider and its first statements cost the start tens of
/// milliseconds, on the path to the scene. The database is in memory and is dropped at once.
/// </summary>
static class StartWarmup
{
    public static void Begin() => Task.Run(() =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE kv(key TEXT PRIMARY KEY, type INTEGER, value BLOB); " +
                                  "INSERT INTO kv(key, type, value) VALUES ($key, 0, $value)";
            command.Parameters.AddWithValue("$key", "warm");
            command.Parameters.AddWithValue("$value", Array.Empty<byte>());
            command.ExecuteNonQuery();
            command.CommandText = "SELECT key, type, value FROM kv";
            using var reader = command.ExecuteReader();
            while (reader.Read()) reader.GetString(0);
        }
        catch (Exception) { /* only a head start: the store reports its own faults when it opens */ }
    });
}
