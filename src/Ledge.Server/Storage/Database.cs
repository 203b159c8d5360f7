/*
 * Opens connections to one of two databases and runs parameterised statements on them.
 * Database.Open picks the engine once, from whether a connection string is given, and OpenAsync
 * then hands out connections of that kind as DbConnection. The Sql helpers work on that common
 * type, so callers write one statement for both engines and branch on IsPostgres only where the
 * syntax differs. Callers own the connections they open and must dispose them.
 */
using System.Globalization;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ledge.Server;

/// <summary>
/// The records database: an embedded SQLite file by default, PostgreSQL when a connection string names one.
/// Both speak the same schema; every statement takes its values as parameters.
/// </summary>
public sealed class Database : IDisposable
{
    /// <summary>
    /// Exactly one of these two fields is set, which Open ensures; OpenAsync and Dispose choose
    /// their path by it.
    /// </summary>
    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqlite;

    private Database(NpgsqlDataSource? postgres, string? sqlite)
    {
        _postgres = postgres;
        _sqlite = sqlite;
    }

    public bool IsPostgres => _postgres is not null;

    /// <summary>What the logs may say about the database: never a password.</summary>
    public string Description { get; private init; } = "";

    /// <summary>PostgreSQL for a connection string; otherwise <c>records.db</c> in <paramref name="dataDirectory"/>.</summary>
    public static Database Open(string? connectionString, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(connectionString))
        {
            var builder = new NpgsqlConnectionStringBuilder(connectionString);
            // The description is assembled from host, port and database name alone, so the user
            // name and password stay out of it.
            return new Database(NpgsqlDataSource.Create(builder), null)
            {
                Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}",
            };
        }
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(dataDirectory);
        string file = Path.Combine(Path.GetFullPath(dataDirectory), "records.db");
        // Foreign keys are switched on per connection in SQLite, so the setting belongs in the
        // string used for each one. The timeout is in seconds and lets a statement wait while
        // another connection holds the lock.
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            DefaultTimeout = 30,
            Pooling = true,
        }.ToString();
        return new Database(null, sqlite) { Description = "SQLite " + file };
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(_sqlite);
        await connection.OpenAsync(ct);
        return connection;
    }

    public void Dispose()
    {
        _postgres?.Dispose();
        // Idle pooled connections keep the file open; this clears the SQLite pools of the whole
        // process, not just this database's.
        if (_sqlite is not null) SqliteConnection.ClearAllPools();
    }
}

/// <summary>Parameterised statements on an open connection.</summary>
internal static class Sql
{
    public static DbCommand Command(DbConnection connection, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL; a plain null counts as a value not set.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, string text, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, text, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    public static async Task<object?> ScalarAsync(DbConnection connection, string text, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, text, parameters);
        var value = await command.ExecuteScalarAsync(ct);
        // No row and a NULL column both come back as null.
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Reads the whole result into memory before returning. The read callback runs once per row and
    /// must copy out what it needs, since the reader moves on and is then disposed.
    /// </summary>
    public static async Task<List<T>> QueryAsync<T>(DbConnection connection, string text, Func<DbDataReader, T> read, CancellationToken ct,
        params (string, object?)[] parameters)
    {
        await using var command = Command(connection, text, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct)) rows.Add(read(reader));
        return rows;
    }

    public static string? NullableString(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static long? NullableLong(this DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
    /// <summary>
    /// Converting from GetValue accepts whichever numeric type the provider returns, such as Int32
    /// or Int64. A NULL throws here, so nullable columns need NullableLong.
    /// </summary>
    public static long Long(this DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
    public static double Double(this DbDataReader r, int i) => Convert.ToDouble(r.GetValue(i), CultureInfo.InvariantCulture);
}
