namespace Tallora.StoreServer.Hosting;

/// <summary>Options of the standalone server from command line and environment ("--data-dir", "--urls", "Server:*" keys).</summary>
internal static class StandaloneOptions
{
    /// <summary>Reads the options; <c>--data-dir</c> defaults to "store-data" in the current folder.</summary>
    public static StoreServerOptions Read(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .AddEnvironmentVariables("TALLORA_")
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--data-dir"] = "Server:DataDirectory",
                ["--urls"] = "Server:Urls",
            })
            .Build();
        var server = configuration.GetSection("Server");
        var defaults = new StoreServerOptions { DataDirectory = "store-data" };
        return new StoreServerOptions
        {
            DataDirectory = server["DataDirectory"] ?? defaults.DataDirectory,
            Urls = server["Urls"] ?? configuration["urls"] ?? "http://127.0.0.1:8080",
            PublicAddress = server["PublicAddress"] is { Length: > 0 } publicAddress ? new Uri(publicAddress) : null,
            RequireActivation = server.GetValue("RequireActivation", false),
            SmtpHost = server["Smtp:Host"],
            SmtpPort = server.GetValue("Smtp:Port", defaults.SmtpPort),
            SmtpUseTls = server.GetValue("Smtp:UseTls", defaults.SmtpUseTls),
            SmtpUserName = server["Smtp:UserName"],
            SmtpPassword = server["Smtp:Password"],
            MailFrom = server["Smtp:From"] ?? defaults.MailFrom,
            OutboxDirectory = server["OutboxDirectory"],
            RegistryAddress = server["RegistryAddress"] is { Length: > 0 } registry ? new Uri(registry) : null,
            RegistryNamespace = server["RegistryNamespace"] ?? defaults.RegistryNamespace,
            MaxFailedSignIns = server.GetValue("MaxFailedSignIns", defaults.MaxFailedSignIns),
            PasswordHashIterations = server.GetValue("PasswordHashIterations", defaults.PasswordHashIterations),
        };
    }
}
