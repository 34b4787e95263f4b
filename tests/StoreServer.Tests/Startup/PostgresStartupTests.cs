/*
 * Starts the server with PostgreSQL settings that cannot work and compares the whole message of
 * the StoreServerStartupException. The cases follow the stages of connecting: a string that cannot
 * be read, a port where nothing listens, and a server that rejects the password. StartAsync, the
 * private helper, is the common way in; it uses the given string with a temporary data folder.
 * Only the password case needs a real cluster, and it is skipped when there is none.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Npgsql;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Startup;

/// <summary>A PostgreSQL database the server cannot use stops it at start with one sentence that never shows the password.</summary>
[Trait("Backend", "PostgreSQL")]
public sealed class PostgresStartupTests : IDisposable
{
    private readonly TempFolder temp = new();

    [Fact]
    public async Task A_database_that_cannot_be_reached_is_named_without_its_password()
    {
        // Binding to port 0 gets a free port from the system. The number is read while the
        // listener is bound, and stopping it leaves a port that refuses connections.
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        // Timeout=2 bounds the wait in seconds, should the connection hang instead of being
        // refused.
        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() =>
            StartAsync($"Host=127.0.0.1;Port={port};Database=shop;Username=tallora;Password=hunter2;Timeout=2"));

        Assert.Equal($"The store database PostgreSQL database \"shop\" on 127.0.0.1:{port} cannot be reached: Connection refused.", fault.Message);
    }

    /// <summary>
    /// The cases are an unknown key, a missing Host, a Port that is not a number and a quote left
    /// open. Keys are named in lower case in the message, so "Colour" is expected as "colour".
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Password=hunter2;Colour=blue", "\"colour\" is not a key it knows, or its value is not of the right kind")]
    [InlineData("Password=hunter2;Database=shop", "it names no Host")]
    [InlineData("Host=127.0.0.1;Password=hunter2;Port=many", "\"port\" is not a key it knows, or its value is not of the right kind")]
    [InlineData("Host=127.0.0.1;Password='hunter2", "it is not written as key=value pairs separated by \";\"")]
    public async Task A_connection_string_that_cannot_be_read_is_refused_without_its_password(string connectionString, string cause)
    {
        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StartAsync(connectionString));

        Assert.Equal($"The setting Server:Database is not a PostgreSQL connection string this server can use: {cause}.", fault.Message);
        Assert.DoesNotContain("hunter2", fault.Message);
    }

    [SkippableFact]
    public async Task A_wrong_password_is_refused_with_the_database_s_own_words()
    {
        // A null SkipReason means the cluster can be used. The check comes first, so a skipped run
        // does not ask for the cluster.
        Skip.If(PostgresCluster.SkipReason is not null, PostgresCluster.SkipReason);
        var cluster = await PostgresCluster.SharedAsync();
        // Only the password differs from the working administrator string, so the server is
        // reached and authentication is what fails.
        var wrong = new NpgsqlConnectionStringBuilder(cluster.AdminConnectionString()) { Password = "wrong-password" }.ConnectionString;

        var fault = await Assert.ThrowsAsync<StoreServerStartupException>(() => StartAsync(wrong));

        Assert.Equal(
            $"The store database PostgreSQL database \"postgres\" on 127.0.0.1:{cluster.Port} refused this server: password authentication failed for user \"postgres\".",
            fault.Message);
    }

    public void Dispose() => temp.Dispose();

    private async Task StartAsync(string database)
    {
        // Should a start succeed against expectation, the server is stopped at once and
        // ThrowsAsync fails for want of an exception.
        await using var server = await StoreServerHost.StartAsync(new StoreServerOptions
        {
            DataDirectory = temp.File("data"),
            Database = database,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
    }
}
