using System.Text;

namespace Tallora.StoreServer.Http;

/// <summary>Small HTML pages for the browser: escaped text, readable on a phone, no scripts.</summary>
internal static class Html
{
    private const string Style =
        "body{font-family:system-ui,sans-serif;margin:0;padding:1.5rem;background:#f6f6f4;color:#222}" +
        "main{max-width:32rem;margin:0 auto;background:#fff;border-radius:12px;padding:1.5rem;box-shadow:0 1px 4px #0002}" +
        "h1{font-size:1.6rem;margin:.2rem 0 1rem;overflow-wrap:anywhere}p{font-size:1.1rem;overflow-wrap:anywhere}" +
        ".store{color:#666;text-transform:uppercase;letter-spacing:.05em;font-size:.9rem}" +
        "label{display:block;margin:.8rem 0 .3rem}input{font-size:1.1rem;width:100%;box-sizing:border-box;padding:.5rem}" +
        "button{margin-top:1rem;font-size:1.1rem;padding:.6rem 1.2rem}";

    /// <summary>Escapes text for element content and quoted attribute values.</summary>
    public static string Encode(string text)
    {
        var builder = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            builder.Append(c switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '>' => "&gt;",
                '"' => "&quot;",
                '\'' => "&#39;",
                _ => c.ToString(),
            });
        }

        return builder.ToString();
    }

    /// <summary>A whole page; <paramref name="title"/> is escaped here, <paramref name="body"/> must already be escaped.</summary>
    public static HtmlPage<TStatus> Page<TStatus>(string title, string body)
        where TStatus : IReplyStatus =>
        new(
            "<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">" +
            "<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">" +
            $"<title>{Encode(title)}</title><style>{Style}</style></head>" +
            $"<body><main>{body}</main></body></html>\n");
}
