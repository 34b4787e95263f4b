/*
 * Collects one engine's embedded SQL scripts, reads each into a Migration and checks their
 * numbering before handing them out. SchemaMigrator relies on that order: it takes the first entry
 * as version 1 and the last as the newest. A misnamed or misnumbered script throws.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Tallora.StoreServer.Storage.Migrations;

/// <summary>The migration scripts built into the server, "NNNN-name.sql" per engine folder, in version order.</summary>
internal static partial class MigrationScripts
{
    /// <summary>Every script of the engine, numbered 1, 2, 3… without gaps.</summary>
    public static IReadOnlyList<Migration> For(string engine)
    {
        var assembly = typeof(MigrationScripts).Assembly;
        // The closing dot leaves just the file name after the prefix is cut, and keeps out an
        // engine whose name merely starts the same.
        var prefix = $"Tallora.StoreServer.Storage.Migrations.{engine}.";
        var scripts = assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(name => Read(assembly, name, name[prefix.Length..]))
            .OrderBy(m => m.Version)
            .ToList();
        for (var i = 0; i < scripts.Count; i++)
        {
            // Versions 1, 2, 4 and 1, 2, 2 both stop at index 2, reporting version 3.
            if (scripts[i].Version != i + 1)
            {
                throw new InvalidOperationException($"The {engine} migration scripts skip or repeat version {i + 1}.");
            }
        }

        return scripts;
    }

    private static Migration Read(Assembly assembly, string resource, string fileName)
    {
        var match = ScriptName().Match(fileName);
        if (!match.Success)
        {
            throw new InvalidOperationException($"The migration script {fileName} is not named NNNN-name.sql.");
        }

        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        // Parsing drops the leading zeros, so "0002-name.sql" becomes version 2 with the name
        // "name".
        return new Migration(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), match.Groups[2].Value, reader.ReadToEnd());
    }

    [GeneratedRegex(@"\A(\d{4})-([a-z0-9-]+)\.sql\z")]
    private static partial Regex ScriptName();
}
