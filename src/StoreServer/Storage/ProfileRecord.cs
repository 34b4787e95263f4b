namespace Tallora.StoreServer.Storage;

/// <summary>A merchant's personal and store profile; the birthday as day/month/year.</summary>
internal sealed record ProfileRecord(
    string FirstName,
    string LastName,
    string NationalId,
    string Birthday,
    int Age,
    string Country,
    string Phone,
    string StoreName);
