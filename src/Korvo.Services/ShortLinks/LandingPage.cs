using System.Text.Encodings.Web;
using Korvo.Wire;

namespace Korvo.Services.ShortLinks;

/// <summary>
/// The page a short link answers: it asks the browser to open the app through its own scheme and, when
/// nothing takes it within a moment, goes on to the move on the product's web site (the deep link
/// itself). Every stored text is encoded for where it stands; the page runs only its own script.
/// </summary>
public static class LandingPage
{
    public const int FALLBACK_MILLISECONDS = 1500;

    public static string AppAddress(string deepLink) => ServiceRoutes.APP_SCHEME + ":" + deepLink;

    public static string For(DynamicLinkComponents link, string nonce)
    {
        var title = link.Social?.Title ?? "Korvo";
        var description = link.Social?.Description ?? "";
        var app = AppAddress(link.Link);
        var html = HtmlEncoder.Default;
        var js = JavaScriptEncoder.Default;
        var image = link.Social?.ImageUrl is { } url ? $"<meta property=\"og:image\" content=\"{html.Encode(url)}\">\n" : "";
        return $$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{html.Encode(title)}}</title>
            <meta property="og:title" content="{{html.Encode(title)}}">
            <meta property="og:description" content="{{html.Encode(description)}}">
            {{image}}<style>body{font-family:sans-serif;background:#181a1e;color:#e4e6eb;text-align:center;padding:3em 1em}a{color:#ffc440}</style>
            </head><body>
            <h1>{{html.Encode(title)}}</h1>
            <p>{{html.Encode(description)}}</p>
            <p><a href="{{html.Encode(app)}}">Open in Korvo</a> · <a href="{{html.Encode(link.Link)}}">Open on the web</a></p>
            <script nonce="{{html.Encode(nonce)}}">
            location.href = "{{js.Encode(app)}}";
            setTimeout(function () { location.href = "{{js.Encode(link.Link)}}"; }, {{FALLBACK_MILLISECONDS}});
            </script>
            </body></html>
            """;
    }

    public static string NotFound() =>
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Korvo</title></head>" +
        "<body><h1>This link leads nowhere</h1><p>It may have been mistyped.</p></body></html>";

}
