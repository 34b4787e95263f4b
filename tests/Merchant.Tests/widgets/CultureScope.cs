using System.Globalization;

namespace Tallora.Merchant.Tests.Widgets;

/// <summary>Runs the rest of a test under a given culture, then puts the previous one back.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
