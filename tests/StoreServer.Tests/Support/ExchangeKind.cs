namespace Tallora.StoreServer.Tests.Support;

/// <summary>What a <see cref="MixedLoad"/> merchant asks, in the order each merchant asks it.</summary>
public enum ExchangeKind
{
    /// <summary>A new product, through "itemmanager.php".</summary>
    Upload,

    /// <summary>A new sign-in on the "Login" screen's form.</summary>
    SignIn,

    /// <summary>The product list, through "loaditems.php".</summary>
    Load,
}
