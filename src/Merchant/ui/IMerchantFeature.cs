namespace Tallora.Merchant.Ui;

/// <summary>
/// One subsystem of the app: it registers its screens and the tiles it puts on "Main". The app's
/// <c>ScreenCatalog</c> is the list of these; adding a subsystem is one folder and one line there.
/// </summary>
public interface IMerchantFeature
{
    /// <summary>Registers the subsystem's screens and hub tiles.</summary>
    void Register(FeatureRegistry registry);
}
