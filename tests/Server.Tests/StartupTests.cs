/*
 * Checks how the server starts: which set-up errors end it, what it creates on disk and how it
 * treats stored records it cannot use. Tests of set-up errors and of the default folder run the
 * real program through ServerProcess and judge its exit code and console; the others use
 * TestServer, which also allows uploads, SQL and a restart. Settings are written with double
 * underscores for the process and with colons for TestServer, and both forms name the same
 * setting.
 */
using Microsoft.Data.Sqlite;

namespace Server.Tests;

public sealed class StartupTests
{
    /// <summary>
    /// Each row pairs a case name, which the switch turns into settings or files, with the text the
    /// error line must contain. A new row needs a case of the same name: without one the server
    /// starts normally, and ExitCodeAsync fails only after its two minutes.
    /// </summary>
    [Theory]
    [InlineData("garbage database", "ranking.db")]
    [InlineData("truncated database", "ranking.db")]
    [InlineData("read-only data folder", "/proc/ranking.db")]
    [InlineData("missing data folder", "Ranking:DataFolder")]
    [InlineData("data folder is a file", "Ranking:DataFolder")]
    [InlineData("password hash", "Ranking:Api:PasswordHash")]
    [InlineData("empty user name", "Ranking:Api:UserName")]
    [InlineData("body limit not a number", "Ranking:MaxRequestBodyBytes")]
    [InlineData("body limit negative", "Ranking:MaxRequestBodyBytes")]
    [InlineData("no permits per second", "Ranking:RateLimit:PermitsPerSecond")]
    [InlineData("permits beyond an int", "Ranking:RateLimit:PermitsPerSecond")]
    [InlineData("no burst", "Ranking:RateLimit:Burst")]
    [InlineData("malformed connection string", "ConnectionStrings:Ranking")]
    [InlineData("unreachable PostgreSQL", "PostgreSQL database ranking on 127.0.0.1:1")]
    [InlineData("address in use", "Urls")]
    [InlineData("address not a URL", "Urls")]
    [InlineData("malformed Redis connection string", "ConnectionStrings:Redis")]
    [InlineData("Redis connection string without a server", "ConnectionStrings:Redis")]
    [InlineData("Redis key prefix with a brace", "Ranking:RedisKeyPrefix")]
    [InlineData("replay limit too small", "Ranking:Verification:MaxReplayBytes")]
    [InlineData("no verification time", "Ranking:Verification:TimeLimitSeconds")]
    [InlineData("negative workers", "Ranking:Verification:Workers")]
    [InlineData("verification memory not a number", "Ranking:Verification:MemoryLimitMegabytes")]
    public async Task A_set_up_error_ends_the_start_with_one_line_naming_the_file_or_setting(string @case, string named)
    {
        var data = Directory.CreateTempSubdirectory("ea-server-start").FullName;
        // .NET reads a double underscore in an environment variable as a colon, so the error is
        // expected to name Ranking:DataFolder. Cases that don't replace this valid folder fail for
        // their own reason alone.
        var settings = new Dictionary<string, string> { ["Ranking__DataFolder"] = data };
        // Port 0 lets the system choose a free port, but nothing is bound until Start is called in
        // the one case that needs it. Being declared before the server, the listener is disposed
        // after it and holds the port throughout.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        switch (@case)
        {
            case "garbage database":
                // Plain text lacks the header that an SQLite database begins with, so the file
                // exists but cannot be read as one.
                await File.WriteAllTextAsync(Path.Combine(data, "ranking.db"), "these are not the players you are looking for\n");
                break;
            case "truncated database":
                await TruncatedDatabaseAsync(Path.Combine(data, "ranking.db"));
                break;
            case "read-only data folder":
                // No one may create files here, not even root, for whom permission bits do not count.
                settings["Ranking__DataFolder"] = "/proc";
                break;
            case "missing data folder":
                // The folder does not exist and CreateDataFolder is not set, so the server must
                // refuse it and not create a folder from a mistyped path.
                settings["Ranking__DataFolder"] = Path.Combine(data, "typo");
                break;
            case "data folder is a file":
                settings["Ranking__DataFolder"] = Path.Combine(data, "file");
                // Creation is allowed here, so the start fails because a file is in the way and
                // not because the folder is missing.
                settings["Ranking__CreateDataFolder"] = "true";
                await File.WriteAllTextAsync(Path.Combine(data, "file"), "");
                break;
            case "password hash":
                settings["Ranking__Api__PasswordHash"] = "plain-password-by-mistake";
                break;
            case "empty user name":
                settings["Ranking__Api__UserName"] = "";
                break;
            case "body limit not a number":
                settings["Ranking__MaxRequestBodyBytes"] = "8k";
                break;
            case "body limit negative":
                settings["Ranking__MaxRequestBodyBytes"] = "-1";
                break;
            case "no permits per second":
                settings["Ranking__RateLimit__PermitsPerSecond"] = "0";
                break;
            case "permits beyond an int":
                // The value is a whole number, but above 2147483647, the largest int.
                settings["Ranking__RateLimit__PermitsPerSecond"] = "99999999999";
                break;
            case "no burst":
                settings["Ranking__RateLimit__Burst"] = "0";
                break;
            case "malformed connection string":
                settings["ConnectionStrings__Ranking"] = "Host=127.0.0.1;Port=not-a-port;Password=hunter2";
                break;
            case "unreachable PostgreSQL":
                // The string is well formed and fails only on connecting. The error must then name
                // database, host and port, but not the password.
                settings["ConnectionStrings__Ranking"] = "Host=127.0.0.1;Port=1;Database=ranking;Username=u;Password=hunter2";
                break;
            case "address in use":
                taken.Start();
                // The port can be read only after Start. ServerProcess applies these settings
                // last, so this address replaces its default one.
                settings["Urls"] = $"http://127.0.0.1:{((System.Net.IPEndPoint)taken.LocalEndpoint).Port}";
                break;
            case "address not a URL":
                settings["Urls"] = "localhost-5080";
                break;
            case "malformed Redis connection string":
                settings["ConnectionStrings__Redis"] = "127.0.0.1:6379,connectTimeout=soon,password=hunter2";
                break;
            case "Redis connection string without a server":
                settings["ConnectionStrings__Redis"] = "password=hunter2";
                break;
            case "Redis key prefix with a brace":
                // An unreachable Redis does not end the start by itself, as SharedBoardTests
                // shows, so the error must come from the prefix.
                settings["ConnectionStrings__Redis"] = "127.0.0.1:1,password=hunter2";
                // The board's keys hold the prefix within braces, and Redis ends a hash tag at the
                // first closing brace, so this one would cut the tag short.
                settings["Ranking__RedisKeyPrefix"] = "ranks}";
                break;
            case "replay limit too small":
                settings["Ranking__Verification__MaxReplayBytes"] = "100";
                break;
            case "no verification time":
                settings["Ranking__Verification__TimeLimitSeconds"] = "0";
                break;
            case "negative workers":
                settings["Ranking__Verification__Workers"] = "-1";
                break;
            case "verification memory not a number":
                settings["Ranking__Verification__MemoryLimitMegabytes"] = "1 GB";
                break;
        }
        await using var server = ServerProcess.Start(settings);

        // Returns once the program has ended and both output streams are read to the end, so the
        // checks below see all its lines.
        var exitCode = await server.ExitCodeAsync();

        var everything = string.Join("\n", server.Output.Concat(server.Errors));
        // Assert.True is used for its message, which shows the case and the whole console output
        // when the exit code is wrong.
        Assert.True(exitCode == 1, $"{@case}: exit code {exitCode}\n{everything}");
        var errors = server.Errors.Where(l => l.Trim().Length > 0).ToArray();
        // Blank lines aside, standard error must hold exactly one line; a stack trace would add
        // more and fail here.
        var line = Assert.Single(errors);
        Assert.Contains(named, line);
        // The .NET runtime prints these words when an exception escapes the program, which would
        // be a crash and not a reported error.
        Assert.DoesNotContain("Unhandled exception", everything);
        // Both streams are searched for the password that the connection string cases contain.
        Assert.DoesNotContain("hunter2", everything);
        Assert.DoesNotContain("plain-password-by-mistake", everything);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task The_first_start_creates_the_default_data_folder_and_logs_the_database_and_its_players()
    {
        await using var server = ServerProcess.Start(new Dictionary<string, string> { ["Ranking__DataFolder"] = "" });

        // This server keeps running, so the test waits for the line and not for an exit; disposing
        // the ServerProcess ends the program.
        var storage = await server.LineAsync(l => l.Contains("Storage:"));

        // The home is a fresh temporary folder, so the folders below it can only come from this
        // start. Unlike a folder named in the settings, the default one needs no CreateDataFolder.
        var database = Path.Combine(server.UserDataHome, "EmiliasAscent", "Ranking", "ranking.db");
        Assert.Contains($"SQLite file {database}", storage);
        Assert.Contains("0 players", storage);
        Assert.True(File.Exists(database));
    }

    [Fact]
    public async Task A_missing_data_folder_is_created_when_the_operator_asks_for_it()
    {
        var parent = Directory.CreateTempSubdirectory("ea-server-start").FullName;
        // Two levels are missing, "new" and "Ranking", so the server has to create the parent
        // folder as well.
        var folder = Path.Combine(parent, "new", "Ranking");
        // The block stops the server before the database file is checked and the folder deleted.
        await using (var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Ranking:DataFolder"] = folder,
            ["Ranking:CreateDataFolder"] = "true",
        }))
        {
            await s.CreateAsync("p");
        }

        Assert.True(File.Exists(Path.Combine(folder, "ranking.db")));
        Directory.Delete(parent, recursive: true);
    }

    /// <summary>
    /// Gives three damaging changes for each backend: a time one above the 5999999 that stands for
    /// no record, the largest int, and a mode number that the server is expected not to know.
    /// </summary>
    public static TheoryData<string, string> BadRows()
    {
        var data = new TheoryData<string, string>();
        foreach (var backend in Backends.Names)
            foreach (var change in new[] { "best_time = 6000000", "best_time = 2147483647", "mode = 7" })
                data.Add(backend, change);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadRows))]
    public async Task A_stored_record_outside_the_ranges_is_logged_and_left_out_of_the_ranks(string backend, string change)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("broken");
        await s.CreateAsync("fine");
        await s.RecordAsync("broken", "_corvane", 300, 3);
        await s.RecordAsync("fine", "_corvane", 500, 5);
        // The change bypasses the server's own checks on uploads. The player has a single record,
        // so one row is altered.
        await s.ExecuteSqlAsync($"UPDATE records SET {change} WHERE user_id = 'broken'");
        // A shared board learns from the mark that the database was changed behind its back, as an operator's tool must tell it.
        if (backend == Backends.PostgresRedis) await s.ExecuteSqlAsync("UPDATE board_generation SET generation = generation + 1");

        // The log is emptied first, so the lines found below come from the new start alone.
        lock (s.LogLines) s.LogLines.Clear();
        await s.RestartAsync();

        string[] lines;
        lock (s.LogLines) lines = s.LogLines.ToArray();
        Assert.Contains(lines, l => l.Contains("broken") && l.Contains("skipped"));
        // The player still counts among the two, but only one Corvane record is left on the board.
        Assert.Contains(lines, l => l.Contains("Storage:") && l.Contains("2 players") && l.Contains("Corvane 1"));
        // With the old time of 300 still on the board, the rank here would be 2.
        Assert.Equal(1, await s.BestRankAsync("fine", "_corvane"));
        // A new record of the player takes the place of the skipped one.
        await s.RecordAsync("broken", "_corvane", 100, 1);
        Assert.Equal(1, await s.BestRankAsync("broken", "_corvane"));
        Assert.Equal(2, await s.BestRankAsync("fine", "_corvane"));
    }

    // A real ranking database with enough players to span many pages, cut off in the middle.
    private static async Task TruncatedDatabaseAsync(string path)
    {
        // Without pooling, the end of this block really closes the file, so it is complete on disk
        // when it is read and cut.
        await using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // The recursive query counts from 1 to 5000 and inserts one player for each number.
            cmd.CommandText = """
                CREATE TABLE users (id TEXT PRIMARY KEY, name TEXT NOT NULL, client_os TEXT NOT NULL);
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 5000)
                INSERT INTO users SELECT 'player-' || i, 'name of player ' || i, 'some operating system' FROM n;
                """;
            await cmd.ExecuteNonQueryAsync();
        }
        var bytes = await File.ReadAllBytesAsync(path);
        // The first half keeps the valid header, so unlike the garbage case the file looks like a
        // database whose later pages are missing.
        await File.WriteAllBytesAsync(path, bytes[..(bytes.Length / 2)]);
    }
}
