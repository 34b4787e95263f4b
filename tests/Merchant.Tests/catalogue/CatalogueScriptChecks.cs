using System.Text.Json;
using Tallora.Merchant.Tests.Scripts;

namespace Tallora.Merchant.Tests.Catalogue;

/// <summary>The product lists the catalogue walk dumps against the embedded server.</summary>
public static class CatalogueScriptChecks
{
    /// <summary>Upload three, load twice, edit a row, delete a product: the three dumps.</summary>
    public static Task UploadLoadEditDelete(ScriptRun run)
    {
        var dumps = RowsOfDumps(run.Output);
        Assert.Equal(3, dumps.Count);
        // Opening loaded the empty catalogue; each upload lists its product, and the two presses list every product twice more.
        (string, string)[] listed = [("Çay_ağacı", "12,50"), ("Simit", "5"), ("Su", "3")];
        Assert.Equal(listed.Concat(listed).Concat(listed), dumps[0]);
        // Every "Simit" row is replaced by one, at the end.
        Assert.Equal(new[] { ("Çay_ağacı", "12,50"), ("Su", "3"), ("Çay_ağacı", "12,50"), ("Su", "3"), ("Çay_ağacı", "12,50"), ("Su", "3"),
            ("Simit", "5,75") }, dumps[1]);
        Assert.Equal(new[] { ("Çay_ağacı", "12,50"), ("Çay_ağacı", "12,50"), ("Çay_ağacı", "12,50"), ("Simit", "5,75") }, dumps[2]);
        return Task.CompletedTask;
    }

    /// <summary>After a restart: the deleted product is gone for good, and the edit made on screen only was never sent.</summary>
    public static Task Reopened(ScriptRun run)
    {
        Assert.Equal(new[] { ("Çay_ağacı", "12,50"), ("Simit", "5") }, Assert.Single(RowsOfDumps(run.Output)));
        return Task.CompletedTask;
    }

    /// <summary>The product rows of each dump in a script's output: element name and price, in list order.</summary>
    private static List<List<(string Name, string Price)>> RowsOfDumps(string output)
    {
        var dumps = new List<List<(string, string)>>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var json = JsonDocument.Parse(line);
            var path = json.RootElement.GetProperty("path").GetString()!;
            if (path == "Header") dumps.Add(new());
            var parts = path.Split('/');
            if (parts is ["Catalogue", "Rows", var name]) dumps[^1].Add((name, ""));
            if (parts is ["Catalogue", "Rows", _, "PriceTX"])
                dumps[^1][^1] = (dumps[^1][^1].Item1, json.RootElement.GetProperty("text").GetString()!);
        }
        return dumps;
    }
}
