using System.Globalization;

namespace Tallora.StoreServer.Identity;

/// <summary>The people the registry stand-in knows, read from the seed file shipped inside the server.</summary>
internal sealed class RegistrySeed
{
    private readonly HashSet<RegistryQuery> people;

    private RegistrySeed(IEnumerable<RegistryQuery> people) => this.people = [.. people.Select(Fold)];

    /// <summary>The seed shipped with the server.</summary>
    public static RegistrySeed Shipped()
    {
        using var stream = typeof(RegistrySeed).Assembly.GetManifestResourceStream("Tallora.StoreServer.Identity.registry-seed.csv")
            ?? throw new InvalidOperationException("The registry seed is missing from the server.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads lines of "number,first name,surname,year"; blank lines and lines starting with "#" are skipped.</summary>
    public static RegistrySeed Parse(string text) =>
        new(text.Split('\n')
            .Select(line => line.Trim())
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split(',') is [var number, var first, var surname, var year]
                ? new RegistryQuery(number.Trim(), first.Trim(), surname.Trim(), int.Parse(year, CultureInfo.InvariantCulture))
                : throw new FormatException("A registry seed line needs four comma-separated values.")));

    /// <summary>Whether the four values belong to one known person; names compare in Turkish capitals.</summary>
    public bool Confirms(RegistryQuery query) => people.Contains(Fold(query));

    private static RegistryQuery Fold(RegistryQuery q) =>
        q with { IdentityNumber = q.IdentityNumber.Trim(), FirstName = TurkishText.ToUpper(q.FirstName.Trim()), Surname = TurkishText.ToUpper(q.Surname.Trim()) };
}
