using Microsoft.Data.Sqlite;

namespace Tallora.StoreServer.Storage;

/// <summary>Turns what SQLite says about a file it cannot use into the start-up sentence that names the file.</summary>
internal static class SqliteStartup
{
    /// <summary>The fault for a database file this server cannot use, with the cause as a clause.</summary>
    public static StoreServerStartupException Unusable(string path, string cause, Exception? inner = null) =>
        new($"The store database {path} is not a database this server can use: {cause}.", inner);

    /// <summary>SQLite's own short text for the error code ("file is not a database", "database disk image is malformed").</summary>
    public static string Cause(SqliteException e) =>
        SQLitePCL.raw.sqlite3_errstr(e.SqliteErrorCode).utf8_to_string() is { Length: > 0 } text ? text : e.Message.TrimEnd('.');
}
