using Microsoft.AspNetCore.OpenApi;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.OpenApi;

namespace Tallora.StoreServer.Http;

/// <summary>
/// The server's OpenAPI document at "/openapi/v1.json": every endpoint with its fields and the statuses its typed
/// results answer with. The document names no server address, so it is the same wherever the server listens, and the
/// copy kept in the repository (src/StoreServer/openapi/v1.json) can be compared with it byte for byte.
/// </summary>
internal static class StoreOpenApi
{
    /// <summary>Where the document is served.</summary>
    public const string Path = "/openapi/v1.json";

    /// <summary>Registers the document's generator.</summary>
    public static IServiceCollection AddStoreOpenApi(this IServiceCollection services) =>
        services.AddOpenApi(options =>
        {
            options.AddDocumentTransformer((document, _, _) =>
            {
                document.Info = new OpenApiInfo
                {
                    Title = "Tallora store server",
                    Version = "v1",
                    Description = "Form posts in, plain UTF-8 text out, unless an operation says otherwise. Replies are compared exactly by the clients.",
                };
                document.Servers?.Clear();
                return Task.CompletedTask;
            });
            options.AddOperationTransformer((operation, context, _) =>
            {
                var metadata = context.Description.ActionDescriptor.EndpointMetadata;
                var isGet = HttpMethods.IsGet(context.Description.HttpMethod ?? string.Empty);
                if (metadata.OfType<FieldsMetadata>().LastOrDefault() is { } fields)
                {
                    Describe(operation, fields, isGet);
                }

                // Reading a page (GET) is never limited.
                if (!isGet && metadata.OfType<EnableRateLimitingAttribute>().Any())
                {
                    operation.Responses ??= [];
                    operation.Responses["429"] = new OpenApiResponse { Description = "Too Many Requests", Content = TextContent() };
                }

                // A query string has no body to be too large.
                if (isGet)
                {
                    operation.Responses?.Remove("413");
                }

                // In the order of their codes, whichever order the metadata came in.
                if (operation.Responses is { Count: > 1 } responses)
                {
                    var sorted = new OpenApiResponses();
                    foreach (var (code, response) in responses.OrderBy(r => r.Key, StringComparer.Ordinal))
                    {
                        sorted[code] = response;
                    }

                    operation.Responses = sorted;
                }

                return Task.CompletedTask;
            });
        });

    private static void Describe(OpenApiOperation operation, FieldsMetadata fields, bool inQuery)
    {
        if (inQuery)
        {
            operation.Parameters ??= [];
            foreach (var name in fields.QueryNames ?? fields.Names)
            {
                operation.Parameters.Add(new OpenApiParameter { Name = name, In = ParameterLocation.Query, Required = fields.Required, Schema = Text() });
            }

            return;
        }

        var schema = new OpenApiSchema
        {
            Type = JsonSchemaType.Object,
            Properties = fields.Names.ToDictionary(name => name, IOpenApiSchema (_) => Text()),
        };
        if (fields.Required)
        {
            schema.Required = new HashSet<string>(fields.Names);
        }

        operation.RequestBody = new OpenApiRequestBody
        {
            Required = true,
            Content = new Dictionary<string, OpenApiMediaType> { ["application/x-www-form-urlencoded"] = new() { Schema = schema } },
        };
    }

    private static OpenApiSchema Text() => new() { Type = JsonSchemaType.String };

    private static Dictionary<string, OpenApiMediaType> TextContent() => new() { ["text/plain"] = new() { Schema = Text() } };
}
