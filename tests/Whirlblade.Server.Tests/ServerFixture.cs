using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Npgsql;

namespace Whirlblade.Server.Tests;

/// <summary>
/// The real server in this process, with its real worker processes, on SQLite in a temporary folder;
/// with WHIRLBLADE_TEST_POSTGRES set (a connection string to a server where this user may create
/// databases) on a new PostgreSQL database of its own, dropped at the end.
/// </summary>
public class ServerFixture : WebApplicationFactory<Program>
{
    public const string PostgresVariable = "WHIRLBLADE_TEST_POSTGRES";
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "whirlblade-server-test-" + Guid.NewGuid().ToString("N"));
    private readonly string? pgAdmin = Environment.GetEnvironmentVariable(PostgresVariable);
    private readonly string pgDatabase = "wbtest_" + Guid.NewGuid().ToString("N")[..12];
    public string? PostgresConnection { get; }

    /// <summary>The boards the test server keeps.</summary>
    public const string Boards = "main,other,happy,offline,tickets,empty-board,whirlblade-main,admin,keep,queue,lease";

    /// <summary>Settings on top of the defaults (a test of the limits lowers them).</summary>
    protected virtual IEnumerable<(string key, string value)> Settings() => [];

    public ServerFixture()
    {
        if (!string.IsNullOrEmpty(pgAdmin))
        {
            using (var c = new NpgsqlConnection(pgAdmin))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE DATABASE {pgDatabase}", c); // a name of our own making
                cmd.ExecuteNonQuery();
            }
            PostgresConnection = new NpgsqlConnectionStringBuilder(pgAdmin) { Database = pgDatabase }.ToString();
        }
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("data-dir", DataDir);
        builder.UseSetting("workers", "2");
        builder.UseSetting("boards", Boards);
        builder.UseSetting("refusals-per-hour", "1000"); // the forgery tests send many; the cap has a server of its own
        if (PostgresConnection is not null) builder.UseSetting("database", PostgresConnection);
        foreach (var (key, value) in Settings()) builder.UseSetting(key, value);
    }

    public HttpClient Anonymous() => CreateClient();

    /// <summary>A new player (a fresh name each call) and a client that sends its token.</summary>
    public async Task<(HttpClient client, string name, string token)> NewPlayer(string? name = null)
    {
        name ??= "p" + Guid.NewGuid().ToString("N")[..10];
        var client = CreateClient();
        var r = await client.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(201, (int)r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        var token = body.GetProperty("token").GetString()!;
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return (client, body.GetProperty("player").GetString()!, token);
    }

    /// <summary>A ticket for <paramref name="board"/>, made <paramref name="age"/> old (as if issued that long ago).</summary>
    public async Task<Game.Replays.RunTicket> Ticket(HttpClient player, string board = "main", TimeSpan? age = null)
    {
        var r = await player.PostAsync($"/v1/boards/{board}/tickets", null);
        Assert.Equal(201, (int)r.StatusCode);
        var t = await r.Content.ReadFromJsonAsync<JsonElement>();
        var ticket = new Game.Replays.RunTicket(t.GetProperty("seed").GetUInt64(), t.GetProperty("ticket").GetString()!);
        if (age is { } a) await Sql("UPDATE tickets SET issued_ms = issued_ms - @ms WHERE id = @i", ("@ms", (long)a.TotalMilliseconds), ("@i", ticket.Ticket));
        return ticket;
    }

    /// <summary>A statement on the server's database (what only the passing of time could do otherwise).</summary>
    public async Task Sql(string sql, params (string name, object value)[] args)
    {
        _ = Services; // the server has started and made its schema
        System.Data.Common.DbConnection c = PostgresConnection is { } pg ? new NpgsqlConnection(pg)
            : new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(DataDir, Store.SqliteFileName));
        await using (c)
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, value) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                p.Value = value;
                cmd.Parameters.Add(p);
            }
            await cmd.ExecuteNonQueryAsync();
        }
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing) return;
        if (PostgresConnection is not null)
        {
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(pgAdmin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {pgDatabase} WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        }
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

public static class Http
{
    /// <summary>Status and the error code of a refusal (or null for a body without one).</summary>
    public static async Task<(int status, string? error)> Refusal(HttpResponseMessage r)
    {
        string text = await r.Content.ReadAsStringAsync();
        string? code = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e))
            {
                code = e.GetString();
                Assert.True(doc.RootElement.TryGetProperty("message", out var m) && m.GetString()!.Length > 0, "an error without a message: " + text);
            }
        }
        catch (JsonException)
        {
        }
        return ((int)r.StatusCode, code);
    }

    public static ByteArrayContent Replay(byte[] data)
    {
        var c = new ByteArrayContent(data);
        c.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return c;
    }
}
