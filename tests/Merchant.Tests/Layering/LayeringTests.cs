using Mono.Cecil;
using Tallora.Merchant.Shell;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Tests.Layering;

/// <summary>
/// The dependency rules of the code map: the toolkit has no native dependency and only its window
/// host calls Raylib; in the app, shell/Platform ← ui ← each subsystem folder ← shell, and a
/// subsystem uses another only through the pieces that are shared on purpose.
/// </summary>
public class LayeringTests
{
    // What one subsystem may use of another: the pieces accounts/ owns for all (the message, its
    // panel, the account, the helper) and the shop QR window with its settings.
    private static readonly string[] SharedPieces =
    [
        "accounts:Brindle.Message",
        "accounts:Brindle.Account",
        "accounts:Brindle.Helper",
        "accounts:Tallora.Merchant.Accounts.MessagePanelLayout",
        "qr:Tallora.Merchant.Qr.ShopQrLayout",
        "qr:Tallora.Merchant.Qr.QrSettings",
        "qr:Tallora.Merchant.Qr.QrColor",
    ];

    private static readonly Lazy<TypeReferences> Merchant = new(() => TypeReferences.Read(
        typeof(MerchantApp).Assembly.Location, "src/Merchant/", NamespaceFolder));

    [Fact]
    public void The_toolkit_has_no_native_dependency_and_only_the_window_host_calls_raylib()
    {
        var toolkit = typeof(Element).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Raylib-cs", toolkit);
        Assert.DoesNotContain("Tallora.Toolkit.Raylib", toolkit);
        Assert.DoesNotContain("Tallora.Merchant", toolkit);

        var raylibUsers = Merchant.Value.Folders.Keys
            .Where(t => Merchant.Value.UsesOf(t).Any(u => u.Assembly == "Raylib-cs")).ToList();
        Assert.Empty(raylibUsers);
    }

    [Fact]
    public void Each_folder_of_the_app_uses_only_the_layers_below_it()
    {
        var map = Merchant.Value;
        var breaks = new List<string>();
        foreach (var (type, folder) in map.Folders)
        {
            var layer = Layer(folder);
            foreach (var (assembly, used) in map.UsesOf(type))
            {
                if (assembly is "Tallora.StoreServer" or "Tallora.Toolkit.Raylib" && layer.Rank < 3)
                    breaks.Add($"{type} ({folder}) uses {used} of {assembly}, which only shell/ may start");
                if (!map.Folders.TryGetValue(used, out var usedFolder)) continue;
                var other = Layer(usedFolder);
                var allowed = other.Rank < layer.Rank
                    || other.Name == layer.Name
                    || SharedPieces.Contains($"{usedFolder}:{used}");
                if (!allowed) breaks.Add($"{type} ({folder}) uses {used} ({usedFolder})");
            }
        }
        Assert.True(breaks.Count == 0, string.Join("\n", breaks));
    }

    // shell/Platform 0 ← ui 1 ← each subsystem 2 ← shell 3; a subsystem's sub-folders are the subsystem.
    private static (string Name, int Rank) Layer(string folder) => folder switch
    {
        "shell/Platform" => ("shell/Platform", 0),
        "ui" => ("ui", 1),
        "shell" or "" => ("shell", 3),
        _ => (folder.Split('/')[0], 2),
    };

    // Types with no code of their own (interfaces, enums) are placed by their namespace.
    private static string? NamespaceFolder(TypeDefinition type) => type.Namespace switch
    {
        "Tallora.Merchant.Shell.Platform" => "shell/Platform",
        "Tallora.Merchant.Shell" => "shell",
        "Tallora.Merchant.Ui" => "ui",
        var ns when ns.StartsWith("Tallora.Merchant.", StringComparison.Ordinal) => ns["Tallora.Merchant.".Length..].Split('.')[0].ToLowerInvariant(),
        _ => null,
    };
}
