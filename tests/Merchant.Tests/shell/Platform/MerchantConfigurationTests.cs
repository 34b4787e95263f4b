/*
 * Checks how settings are put together from appsettings.json, environment variables and
 * command-line arguments, and how problems in them are reported. Each test passes its own
 * directory, dictionary and arguments to Build, so the real environment of the process is not what
 * it asserts on. Build itself does not throw on bad input here: problems and missing addresses are
 * gathered first and reach the log only when LogProblems or LogMissing is called.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

public sealed class MerchantConfigurationTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly AppLog _log = new(null, TextWriter.Null);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The command line beats the environment, which beats the file; the last case shows that the
    /// command line also wins with no environment value in between.
    /// </summary>
    [Theory]
    [InlineData(false, false, "http://127.0.0.1:5101/")]
    [InlineData(true, false, "http://127.0.0.1:5102/")]
    [InlineData(true, true, "http://127.0.0.1:5103/")]
    [InlineData(false, true, "http://127.0.0.1:5103/")]
    public void Later_sources_override_earlier_ones(bool inEnvironment, bool onCommandLine, string expected)
    {
        // CharacterServiceAddress is given in the file alone and must survive each case: sources
        // override key by key, not a whole section at a time.
        File.WriteAllText(_dir.File("appsettings.json"), """{ "Store": { "BaseAddress": "http://127.0.0.1:5101/", "CharacterServiceAddress": "http://127.0.0.1:5104/" } }""");
        var environment = new Dictionary<string, string> { ["PATH"] = "/usr/bin" };
        if (inEnvironment)
        {
            // After the TALLORA_ prefix, a double underscore stands for the colon of the key,
            // giving Store:BaseAddress.
            environment["TALLORA_Store__BaseAddress"] = "http://127.0.0.1:5102/";
        }

        string[] args = onCommandLine ? ["--Store:BaseAddress=http://127.0.0.1:5103/"] : [];

        var settings = MerchantConfiguration.Build(args, _dir.Path, environment).Settings;

        Assert.Equal(new Uri(expected), settings.Store.BaseAddress);
        Assert.Equal(new Uri("http://127.0.0.1:5104/"), settings.Store.CharacterServiceAddress);
    }

    [Fact]
    public void The_apps_own_flags_mix_with_settings_in_any_order()
    {
        var environment = new Dictionary<string, string> { ["TALLORA_Store__ProductDeletionAddress"] = "https://127.0.0.1:5105/" };

        // Flags without a value, "--key value" pairs and "--key=value" are mixed, so a parser that
        // took "--headless" to own the next argument would lose the base address.
        var configuration = MerchantConfiguration.Build(
            ["--headless", "--Store:BaseAddress", "http://127.0.0.1:5106/", "--script", "run.script", "--data-dir", "relative/data", "--Store:CharacterServiceAddress=http://127.0.0.1:5107/"],
            _dir.Path,
            environment);

        var settings = configuration.Settings;
        Assert.Empty(configuration.Problems);
        Assert.True(settings.Headless);
        Assert.Equal("run.script", settings.ScriptPath);
        // A relative data directory is resolved against the current directory of the process, not
        // the directory given to Build; the script path above stays as typed.
        Assert.Equal(Path.GetFullPath("relative/data"), settings.DataDirectory);
        Assert.Equal(new StoreAddresses(new Uri("http://127.0.0.1:5106/"), new Uri("http://127.0.0.1:5107/"), new Uri("https://127.0.0.1:5105/")), settings.Store);
        Assert.Empty(settings.Store.MissingKeys);
    }

    /// <summary>
    /// "--data-dir" and "App:DataDirectory" are two spellings of one setting, and key case does not
    /// matter, so position alone decides. The last case splits at the first equals sign only:
    /// "--data-dir=a=b" gives "a=b".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "first", "--data-dir=second" }, "second")]
    [InlineData(new[] { "--App:DataDirectory=first", "--data-dir", "second" }, "second")]
    [InlineData(new[] { "--data-dir", "first", "--app:datadirectory=second" }, "second")]
    [InlineData(new[] { "--data-dir=a=b" }, "a=b")]
    public void A_setting_given_twice_on_the_command_line_keeps_its_last_value(string[] args, string expected)
    {
        var configuration = MerchantConfiguration.Build(args, _dir.Path, new Dictionary<string, string>());

        Assert.Empty(configuration.Problems);
        Assert.Equal(Path.GetFullPath(expected), configuration.Settings.DataDirectory);
    }

    /// <summary>
    /// A relative XDG_DATA_HOME is treated like an unset one, and the path falls back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/ayse", "/xdg/data/tallora-merchant")]
    [InlineData(null, "/home/ayse", "/home/ayse/.local/share/tallora-merchant")]
    [InlineData("relative/data", "/home/ayse", "/home/ayse/.local/share/tallora-merchant")]
    public void The_data_directory_defaults_to_the_users_data_folder(string? dataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string> { ["HOME"] = home };
        if (dataHome is not null)
        {
            environment["XDG_DATA_HOME"] = dataHome;
        }

        Assert.Equal(expected, MerchantConfiguration.Build([], _dir.Path, environment).Settings.DataDirectory);
        // An explicit directory is used as it stands, without the application folder name
        // appended.
        Assert.Equal("/given", MerchantConfiguration.Build(["--data-dir=/given"], _dir.Path, environment).Settings.DataDirectory);
    }

    [Fact]
    public void Each_missing_or_unusable_store_address_is_one_error_line_naming_its_key()
    {
        // An absolute address with the wrong scheme: it counts as missing, but its message differs
        // from that of a key with no value.
        var environment = new Dictionary<string, string> { ["TALLORA_Store__CharacterServiceAddress"] = "ftp://127.0.0.1:5107/" };

        var store = MerchantConfiguration.Build([], _dir.Path, environment).Settings.Store;
        store.LogMissing(_log);

        Assert.Equal(["Store:BaseAddress", "Store:CharacterServiceAddress", "Store:ProductDeletionAddress"], store.MissingKeys);
        Assert.Equal(
            [
                "The setting Store:BaseAddress is not configured.",
                "The setting Store:CharacterServiceAddress is not an absolute http or https address: \"ftp://127.0.0.1:5107/\".",
                "The setting Store:ProductDeletionAddress is not configured.",
            ],
            _log.Lines.Select(l => l.Message));
        Assert.All(_log.Lines, l => Assert.Equal(AppLogLevel.Error, l.Level));

        // MissingKeys follows the addresses a copy holds, so filling one in takes its key off the
        // list.
        var filledIn = store with { BaseAddress = new Uri("http://127.0.0.1:5000/") };
        Assert.DoesNotContain(StoreAddresses.BaseAddressKey, filledIn.MissingKeys);
    }

    [Fact]
    public void A_malformed_file_is_one_problem_and_the_other_sources_still_count()
    {
        // JSON cut off after the key. The file is dropped as a source, while the environment value
        // still comes through.
        File.WriteAllText(_dir.File("appsettings.json"), "{ \"Store\": ");
        var environment = new Dictionary<string, string> { ["TALLORA_Store__BaseAddress"] = "http://127.0.0.1:5102/" };

        var configuration = MerchantConfiguration.Build([], _dir.Path, environment);
        configuration.LogProblems(_log);

        Assert.Equal(new Uri("http://127.0.0.1:5102/"), configuration.Settings.Store.BaseAddress);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(AppLogLevel.Error, line.Level);
        Assert.Contains(_dir.File("appsettings.json"), line.Message);
    }

    [Fact]
    public void Secrets_never_print_neither_from_the_environment_nor_typed_in_the_wrong_place()
    {
        var environment = new Dictionary<string, string> { ["TALLORA_Mail__SenderPassword"] = "smtp-şifre" };

        // The stray word is the second argument, counting from 1. The log line gives that position
        // and not the text, since a password could have been typed there.
        var configuration = MerchantConfiguration.Build(["--headless", "typed-by-mistake"], _dir.Path, environment);
        var secret = configuration.ReadSecret("Mail:SenderPassword");
        configuration.LogProblems(_log);

        Assert.NotNull(secret);
        Assert.Equal("smtp-şifre", secret.Reveal());
        // Formatting a secret gives a placeholder; only Reveal returns the value, so an
        // interpolated log message cannot leak it.
        Assert.Equal("(hidden)", $"{secret}");
        Assert.DoesNotContain("smtp", configuration.Settings.ToString());
        Assert.Null(configuration.ReadSecret("Mail:Missing"));
        Assert.Equal("The command-line argument number 2 is not an option; it is ignored.", Assert.Single(_log.Lines).Message);
    }
}
