using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Every address the app sends to, built in one place from the three address settings. The
/// account-window exchanges use that package's own URL form: its server address ("Tallora/" under
/// the base address), a "/", then the file name, hence the "//".
/// </summary>
public sealed class StorePaths
{
    /// <summary>Builds the paths from the configured addresses; a missing address leaves its paths null.</summary>
    public StorePaths(StoreAddresses addresses)
    {
        Base = addresses.BaseAddress;
        CharacterService = addresses.CharacterServiceAddress;
        ProductDeletion = addresses.ProductDeletionAddress;
    }

    /// <summary>The store server base address (scheme, host, "/").</summary>
    public Uri? Base { get; }

    /// <summary>The character service address.</summary>
    public Uri? CharacterService { get; }

    /// <summary>The product-deletion address.</summary>
    public Uri? ProductDeletion { get; }

    /// <summary>Login of the "Login" screen.</summary>
    public Uri Login => Under(Base, "Tallora/login.php");
    /// <summary>Registration of the "Login" screen.</summary>
    public Uri Register => Under(Base, "Tallora/register.php");
    /// <summary>The password-recovery page opened in the browser.</summary>
    public Uri RecoverPasswordPage => Under(Base, "Tallora/recoverpassword.php");
    /// <summary>Password change.</summary>
    public Uri ChangePassword => Under(Base, "Quenlo/loginphp/changepassword.php");
    /// <summary>The merchant's sign-out: ends the session on the server.</summary>
    public Uri Logout => Under(Base, "Tallora/logout.php");
    /// <summary>Profile upload.</summary>
    public Uri UserData => Under(Base, "Tallora/userdata.php");
    /// <summary>Profile load for one user (GET).</summary>
    public Uri LoadUserData(string user) => Under(Base, "Tallora/loaduserdata.php?user=" + Uri.EscapeDataString(user));
    /// <summary>Identity-number check.</summary>
    public Uri IdentityCheck => Under(Base, "Tallora/tk.php");
    /// <summary>Registry proxy.</summary>
    public Uri RegistryProxy => Under(Base, "Tallora/TurkishIdentityValidation.php");
    /// <summary>Product upload.</summary>
    public Uri ItemManager => Under(Base, "Tallora/itemmanager.php");
    /// <summary>Product list.</summary>
    public Uri LoadItems => Under(Base, "Tallora/loaditems.php");
    /// <summary>Product deletion, under its own address.</summary>
    public Uri DeleteProduct => Under(ProductDeletion, "delete_product.php");
    /// <summary>The start of a shop-page link; the table and product names follow, percent-encoded.</summary>
    public string ShopPagePrefix => Under(Base, "Tallora/shop.html") + "?table_name=";
    /// <summary>The account's characters.</summary>
    public Uri CheckCharacters => Under(CharacterService, "Scripts/checkcharacters.php");
    /// <summary>Character deletion.</summary>
    public Uri DeleteCharacter => Under(CharacterService, "Scripts/deletecharacter.php");
    /// <summary>Character creation.</summary>
    public Uri CreateNewCharacter => Under(CharacterService, "Scripts/createnewcharacter.php");

    /// <summary>The account-window package's server address: the base address followed by "Tallora/".</summary>
    public string AccountWindowServer => Under(Base, "Tallora/").ToString();
    /// <summary>The package's create-account exchange.</summary>
    public Uri CreateAccount => AccountWindow("createAccount.php");
    /// <summary>The package's sign-in exchange.</summary>
    public Uri SignIn => AccountWindow("login.php");
    /// <summary>The package's recover-password exchange.</summary>
    public Uri RecoverPassword => AccountWindow("recoverPassword.php");
    /// <summary>The package's reset-password exchange (no window calls it).</summary>
    public Uri ResetPassword => AccountWindow("resetPassword.php");

    private Uri AccountWindow(string file) => new(AccountWindowServer + "/" + file);

    private static Uri Under(Uri? address, string path) =>
        address == null
            ? throw new InvalidOperationException("The address setting for \"" + path + "\" is not configured.")
            : new Uri(address.ToString().TrimEnd('/') + "/" + path);
}
