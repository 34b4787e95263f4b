using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Tallora.StoreServer.Http;

/// <summary>
/// A handler parameter that binds the exchange's fields into <typeparamref name="T"/>: from the query string of a GET,
/// from the form body otherwise. A request whose fields cannot be read (missing, repeated, too long, a NUL, an unreadable
/// body) gets its plain refusal before the handler runs, so a handler only ever sees <see cref="Value"/>.
/// </summary>
internal sealed class Fields<T> : IBindableFromHttpContext<Fields<T>>, IEndpointParameterMetadataProvider
    where T : class, IFormFields<T>
{
    private readonly T? value;

    private Fields(T? value, FieldRefusal? refusal)
    {
        this.value = value;
        Refusal = refusal;
    }

    /// <summary>The fields of a request that was not refused.</summary>
    public T Value => value ?? throw new InvalidOperationException($"The fields of a refused request were read: {Refusal?.Text}");

    /// <summary>Why the fields cannot be read, or null when they can.</summary>
    public FieldRefusal? Refusal { get; }

    /// <inheritdoc />
    public static async ValueTask<Fields<T>?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        var request = context.Request;
        var fields = HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)
            ? RequestFields.FromQuery(request)
            : await RequestFields.FromFormAsync(request);
        return fields.Read([.. T.Names]) is { } values ? new Fields<T>(T.From(values), null) : new Fields<T>(null, fields.Problem);
    }

    /// <inheritdoc />
    public static void PopulateMetadata(ParameterInfo parameter, EndpointBuilder builder)
    {
        builder.Metadata.Add(new FieldsMetadata(T.Names));
        FieldRefusal.Describe(builder);
        var position = parameter.Position;
        builder.FilterFactories.Add((_, next) => invocation =>
            invocation.Arguments[position] is Fields<T> { Refusal: { } refusal } ? ValueTask.FromResult<object?>(refusal) : next(invocation));
    }
}
