using System.Text;
using Microsoft.Extensions.Primitives;

namespace Tallora.StoreServer.Http;

/// <summary>Reads named fields of a form or query string, refusing missing, repeated and oversized ones with a plain 400.</summary>
internal sealed class RequestFields
{
    /// <summary>Largest accepted field value, in UTF-8 bytes.</summary>
    public const int MaxFieldBytes = 4096;

    private readonly Func<string, StringValues> lookup;

    private RequestFields(Func<string, StringValues> lookup, FieldRefusal? problem = null)
    {
        this.lookup = lookup;
        Problem = problem;
    }

    /// <summary>The refusal to send when <see cref="Read"/> returned null.</summary>
    public FieldRefusal? Problem { get; private set; }

    /// <summary>Fields of a form body; a request without one has no fields.</summary>
    public static async Task<RequestFields> FromFormAsync(HttpRequest request)
    {
        if (!request.HasFormContentType)
        {
            return new RequestFields(_ => StringValues.Empty);
        }

        try
        {
            var form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
            return new RequestFields(name => form[name]);
        }
        catch (BadHttpRequestException e)
        {
            return new RequestFields(_ => StringValues.Empty, new FieldRefusal("The request body could not be read.", e.StatusCode));
        }
        catch (InvalidDataException)
        {
            return new RequestFields(_ => StringValues.Empty, new FieldRefusal("The form could not be read."));
        }
    }

    /// <summary>Fields of the query string.</summary>
    public static RequestFields FromQuery(HttpRequest request) => new(name => request.Query[name]);

    /// <summary>Whether the field is present at all.</summary>
    public bool Has(string name) => Problem is null && lookup(name).Count > 0;

    /// <summary>The values of the named fields in order, or null with <see cref="Problem"/> set.</summary>
    public string[]? Read(params string[] names)
    {
        if (Problem is not null)
        {
            return null;
        }

        var values = new string[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var value = lookup(names[i]);
            Problem = value.Count switch
            {
                0 => new FieldRefusal($"Missing field \"{names[i]}\"."),
                > 1 => new FieldRefusal($"Field \"{names[i]}\" is given more than once."),
                _ when Encoding.UTF8.GetByteCount(value[0] ?? string.Empty) > MaxFieldBytes =>
                    new FieldRefusal($"Field \"{names[i]}\" is longer than {MaxFieldBytes} bytes."),
                // The form reader refuses a NUL already; a query string can still carry one, and
                // PostgreSQL cannot hold it in text, so it is refused alike on both backends.
                _ when (value[0] ?? string.Empty).Contains('\0') =>
                    new FieldRefusal($"Field \"{names[i]}\" holds a NUL character."),
                _ => null,
            };
            if (Problem is not null)
            {
                return null;
            }

            values[i] = value[0] ?? string.Empty;
        }

        return values;
    }
}
