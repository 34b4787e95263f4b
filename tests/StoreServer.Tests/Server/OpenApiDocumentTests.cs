/*
 * Holds the served OpenAPI document against two things: the copy kept in the repository and the
 * behaviour of the form handlers. ServedAsync fetches the document and normalises its line endings
 * for both tests. The first test compares it line by line with the file at KeptPath, or rewrites
 * that file first when the refresh variable is "1". The second walks the document's paths and
 * posts forms built from the required fields it finds there.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Server;

/// <summary>
/// The OpenAPI document the server serves is the one kept in the repository, and the fields it names are the ones the
/// server reads.
/// </summary>
public class OpenApiDocumentTests
{
    private const string RefreshVariable = "TALLORA_REFRESH_OPENAPI";

    private static string KeptPath { get; } = Path.Combine(Repository.Root, "src", "StoreServer", "openapi", "v1.json");

    private static async Task<string> ServedAsync(TestStore store)
    {
        var reply = await store.NewClient().GetAsync("openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.StartsWith("application/json", reply.ContentType);
        // Ends with exactly one "\n" whatever the server sent. The kept text only has its line
        // endings changed, so the file must end the same way.
        return reply.Body.ReplaceLineEndings("\n").TrimEnd() + "\n";
    }

    [Fact]
    public async Task The_served_document_is_the_one_kept_in_the_repository()
    {
        await using var store = await TestStore.StartAsync();
        var served = await ServedAsync(store);
        // The file is written before it is read back below, so a refreshing run goes through the
        // same comparison.
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(KeptPath)!);
            File.WriteAllText(KeptPath, served);
        }

        // A missing file counts as empty and is reported as a difference, not as an exception.
        var kept = File.Exists(KeptPath) ? File.ReadAllText(KeptPath).ReplaceLineEndings("\n") : string.Empty;
        var servedLines = served.Split('\n');
        var keptLines = kept.Split('\n');
        var first = Enumerable.Range(0, Math.Max(servedLines.Length, keptLines.Length))
            .FirstOrDefault(i => i >= servedLines.Length || i >= keptLines.Length || servedLines[i] != keptLines[i], -1);
        Assert.True(
            first < 0,
            $"The OpenAPI document the server serves differs from {KeptPath} at line {first + 1}:\n" +
            $"  served: {(first >= 0 && first < servedLines.Length ? servedLines[first] : "(end)")}\n" +
            $"  kept:   {(first >= 0 && first < keptLines.Length ? keptLines[first] : "(end)")}\n" +
            "When the change to the exchanges is meant, refresh the kept copy and commit it:\n" +
            $"  {RefreshVariable}=1 dotnet test tests/StoreServer.Tests --filter FullyQualifiedName~OpenApiDocumentTests");
    }

    [Fact]
    public async Task Every_required_form_field_the_document_names_is_one_the_server_reads()
    {
        await using var store = await TestStore.StartAsync();
        var document = JsonNode.Parse(await ServedAsync(store))!;
        var checkedPaths = new List<string>();
        foreach (var (path, operations) in document["paths"]!.AsObject())
        {
            // Each "?" lets a path without a post, a body or a form schema end as null, which
            // fails the pattern and skips the path.
            if (operations!["post"]?["requestBody"]?["content"]?["application/x-www-form-urlencoded"]?["schema"]?["required"] is not JsonArray required
                || required.Count == 0)
            {
                continue;
            }

            var names = required.Select(n => n!.GetValue<string>()).ToList();
            var client = store.NewClient();

            // Without its first field the server names that one as missing; with all of them it misses none.
            var without = await client.PostAsync(path.TrimStart('/'), [.. names.Skip(1).Select(n => (n, "x"))]);
            // The path stands on both sides only so that a failure shows which exchange it was.
            // The field left out is names[0], the first in the document's order.
            Assert.Equal((path, HttpStatusCode.BadRequest, $"Missing field \"{names[0]}\"."), (path, without.Status, without.Body));
            // The value "x" may well be refused for other reasons, so the status is not checked,
            // only that no field is called missing.
            var with = await client.PostAsync(path.TrimStart('/'), [.. names.Select(n => (n, "x"))]);
            Assert.DoesNotContain("Missing field", with.Body);
            // Recorded so that a walk that skipped everything cannot pass unnoticed.
            checkedPaths.Add(path);
        }

        // The walk found the forms at all: one of the accounts' and one of the roster's stand for the rest.
        Assert.Contains("/Tallora/register.php", checkedPaths);
        Assert.Contains("/Scripts/createnewcharacter.php", checkedPaths);
    }
}
