namespace Tallora.StoreServer.Identity;

/// <summary>The four values of a registry check.</summary>
internal sealed record RegistryQuery(string IdentityNumber, string FirstName, string Surname, int BirthYear);
