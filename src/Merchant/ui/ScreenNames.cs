namespace Tallora.Merchant.Ui;

/// <summary>The names of the app's screens.</summary>
public static class ScreenNames
{
    /// <summary>The merchant main screen.</summary>
    public const string Main = "Main";
    /// <summary>The character roster's login and registration.</summary>
    public const string Login = "Login";
    /// <summary>The character roster.</summary>
    public const string CharacterSelection = "Character Selection";
    /// <summary>The loading screen that loads "Main" with a progress bar.</summary>
    public const string Loading = "Loading";
    /// <summary>The redirect screen that opens "Main" at once.</summary>
    public const string Redirect = "Redirect";
    /// <summary>The sign-in screen with the account windows.</summary>
    public const string SignIn = "Sign In";
    /// <summary>The shop dashboard with its gauges, counters and chart.</summary>
    public const string Dashboard = "Dashboard";
    /// <summary>The identity-number checks.</summary>
    public const string Identity = "Identity";
    /// <summary>The merchant's profile form.</summary>
    public const string Profile = "Profile";
    /// <summary>The product screen: entry, upload, list load, rows and deletion.</summary>
    public const string Products = "Products";
    /// <summary>The support mail.</summary>
    public const string Support = "Support";
    /// <summary>A screen that shows the toolkit's widgets.</summary>
    public const string Demo = "Demo";
}
