/*
 * Plays two script files against the embedded server and compares the product rows that the
 * scripts dump. Both runs use one temporary data folder, so the second sees what the first stored.
 * RowsOfDumps turns the output, one JSON object per line, into a list of rows for each dump.
 */
using System.Text.Json;
using Tallora.Merchant.Tests.Support;

namespace Tallora.Merchant.Tests.Catalogue;

public class CatalogueScriptTests
{
    /// <summary>The product rows of each dump in a script's output: element name and price, in list order.</summary>
    private static List<List<(string Name, string Price)>> RowsOfDumps(string output)
    {
        var dumps = new List<List<(string, string)>>();
        var prices = new Dictionary<string, string>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var json = JsonDocument.Parse(line);
            var path = json.RootElement.GetProperty("path").GetString()!;
            // A "Header" line starts a new dump, so it has to come before any row; otherwise
            // dumps[^1] has nothing to refer to.
            if (path == "Header") dumps.Add(new());
            var parts = path.Split('/');
            if (parts is ["Catalogue", "Rows", var name]) dumps[^1].Add((name, ""));
            // A price belongs to the row added last: "Catalogue/Rows/Simit" adds ("Simit", ""),
            // and its "PriceTX" line with the text "5" makes that ("Simit", "5").
            if (parts is ["Catalogue", "Rows", _, "PriceTX"])
                dumps[^1][^1] = (dumps[^1][^1].Item1, json.RootElement.GetProperty("text").GetString()!);
        }
        return dumps;
    }

    [Fact]
    public async Task Upload_load_twice_edit_and_delete_through_the_script_driver_against_the_embedded_server()
    {
        var data = Directory.CreateTempSubdirectory("tallora-catalogue-");
        try
        {
            var (code, output, errors) = await ScriptedRun.RunAsync("catalogue/1-products.txt", data.FullName);
            // The script's error output becomes the failure message.
            Assert.True(code == 0, errors);
            var dumps = RowsOfDumps(output);
            Assert.Equal(3, dumps.Count);
            // Opening loaded the empty catalogue; each upload lists its product, and the two presses list every product twice more.
            (string, string)[] listed = [("Çay_ağacı", "12,50"), ("Simit", "5"), ("Su", "3")];
            Assert.Equal(listed.Concat(listed).Concat(listed), dumps[0]);
            // Every "Simit" row is replaced by one, at the end.
            Assert.Equal(new[] { ("Çay_ağacı", "12,50"), ("Su", "3"), ("Çay_ağacı", "12,50"), ("Su", "3"), ("Çay_ağacı", "12,50"), ("Su", "3"),
                ("Simit", "5,75") }, dumps[1]);
            Assert.Equal(new[] { ("Çay_ağacı", "12,50"), ("Çay_ağacı", "12,50"), ("Çay_ağacı", "12,50"), ("Simit", "5,75") }, dumps[2]);

            (code, output, errors) = await ScriptedRun.RunAsync("catalogue/2-reopen.txt", data.FullName);
            Assert.True(code == 0, errors);
            // "Simit" is back at 5, because the 5,75 was never sent, and "Su" stays deleted.
            Assert.Equal(new[] { ("Çay_ağacı", "12,50"), ("Simit", "5") }, Assert.Single(RowsOfDumps(output)));
        }
        finally
        {
            data.Delete(true);
        }
    }
}
