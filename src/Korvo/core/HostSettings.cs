using System.Text.Json;
using System.Text.RegularExpressions;

namespace Korvo.Core;

/// <summary>
/// The hosts, and the support mail address, that the app's outside addresses are built on. They ship in
/// assets/settings/hosts.json beside the app and can be overridden one by one from the command line.
/// Every value is checked when it is read. Web addresses keep no trailing slash, so that paths append
/// cleanly; they may carry a port and a base path (a services host on a loopback port, or behind a
/// prefix), but no query or fragment, since the app appends its own.
/// </summary>
public sealed partial record HostSettings
{
    /// <summary>The setting names, as written in the settings file and on the command line.</summary>
    public static class Keys
    {
        public const string LinkHost = "linkHost";
        public const string ProductSite = "productSite";
        public const string MakerSite = "makerSite";
        public const string NewsHost = "newsHost";
        public const string DynamicLinkDomain = "dynamicLinkDomain";
        public const string SupportMail = "supportMail";
        public const string IphoneStorePage = "iphoneStorePage";
        public const string ConnectivityProbe = "connectivityProbe";
        public const string AdConfigService = "adConfigService";
        public const string ServicesHost = "servicesHost";
    }

    private enum SettingKind
    {
        /// <summary>An http address: the link host serves short redirects and is reached unencrypted.</summary>
        PlainWebAddress,

        /// <summary>An https address; plain http only for a loopback host, where no TLS is set up.</summary>
        SecureWebAddress,

        MailAddress,
    }

    private const string OverrideOrigin = "command-line setting override";
    private const string BuiltInOrigin = "built-in host settings";

    private static readonly (string Name, SettingKind Kind)[] _settings =
    [
        (Keys.LinkHost, SettingKind.PlainWebAddress),
        (Keys.ProductSite, SettingKind.SecureWebAddress),
        (Keys.MakerSite, SettingKind.SecureWebAddress),
        (Keys.NewsHost, SettingKind.SecureWebAddress),
        (Keys.DynamicLinkDomain, SettingKind.SecureWebAddress),
        (Keys.SupportMail, SettingKind.MailAddress),
        (Keys.IphoneStorePage, SettingKind.SecureWebAddress),
        (Keys.ConnectivityProbe, SettingKind.SecureWebAddress),
        (Keys.AdConfigService, SettingKind.SecureWebAddress),
        (Keys.ServicesHost, SettingKind.SecureWebAddress),
    ];

    // The same values as the shipped settings file (a test keeps the two equal), so that code running
    // before the file is read still works with sound addresses.
    private static readonly Dictionary<string, string> _builtIn = new()
    {
        [Keys.LinkHost] = "http://go.korvo.app",
        [Keys.ProductSite] = "https://korvo.app",
        [Keys.MakerSite] = "https://tarsel.app",
        [Keys.NewsHost] = "https://news.korvo.app",
        [Keys.DynamicLinkDomain] = "https://korvo.page.link",
        [Keys.SupportMail] = "support@korvo.app",
        [Keys.IphoneStorePage] = "https://apps.apple.com/app/korvo/id1450000000",
        [Keys.ConnectivityProbe] = "https://www.google.com",
        [Keys.AdConfigService] = "https://adservice.google.com",
        [Keys.ServicesHost] = "https://services.korvo.app",
    };

    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        // A hand-edited file: tolerate comments and a trailing comma.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private HostSettings(IReadOnlyDictionary<string, string> values)
    {
        LinkHost = values[Keys.LinkHost];
        ProductSite = values[Keys.ProductSite];
        MakerSite = values[Keys.MakerSite];
        NewsHost = values[Keys.NewsHost];
        DynamicLinkDomain = values[Keys.DynamicLinkDomain];
        SupportMail = values[Keys.SupportMail];
        IphoneStorePage = values[Keys.IphoneStorePage];
        ConnectivityProbe = values[Keys.ConnectivityProbe];
        AdConfigService = values[Keys.AdConfigService];
        ServicesHost = values[Keys.ServicesHost];
    }

    /// <summary>Every setting name, in the order of the settings file.</summary>
    public static IReadOnlyList<string> Names { get; } = names();

    /// <summary>The settings the app ships with.</summary>
    public static HostSettings Defaults { get; } = fromValues(_builtIn, BuiltInOrigin);

    /// <summary>Where the shipped settings file lies: beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", "settings", "hosts.json");

    /// <summary>The maker's link host (http), serving short redirect paths.</summary>
    public string LinkHost { get; }

    /// <summary>The product's web site.</summary>
    public string ProductSite { get; }

    /// <summary>The maker's web site.</summary>
    public string MakerSite { get; }

    /// <summary>The news host.</summary>
    public string NewsHost { get; }

    /// <summary>The domain of dynamic (short share) links.</summary>
    public string DynamicLinkDomain { get; }

    /// <summary>The support mail address (a bare address, no "mailto:").</summary>
    public string SupportMail { get; }

    /// <summary>The product's store page for iPhone.</summary>
    public string IphoneStorePage { get; }

    /// <summary>A public web site that answers the connectivity check.</summary>
    public string ConnectivityProbe { get; }

    /// <summary>The ad provider's configuration service, which answers the EEA check.</summary>
    public string AdConfigService { get; }

    /// <summary>The maker's services: remote configuration and the analytics collector.</summary>
    public string ServicesHost { get; }

    /// <summary>
    /// Reads and checks a settings file: a flat JSON object holding every setting of <see cref="Names"/>
    /// as a text, and nothing else.
    /// </summary>
    /// <exception cref="HostSettingsException">The file cannot be read, or a setting is missing, unknown or unusable.</exception>
    public static HostSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new HostSettingsException(path, null, $"cannot be read ({e.Message})", e);
        }
        return fromValues(parse(text, path), path);
    }

    /// <summary>A copy with one setting replaced, checked like a value of the settings file.</summary>
    /// <exception cref="HostSettingsException">The name is not a setting, or the value is unusable.</exception>
    public HostSettings WithOverride(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        int index = indexOf(name);
        if (index < 0)
        {
            throw new HostSettingsException(OverrideOrigin, name, $"is not a host setting (known: {string.Join(", ", Names)})");
        }
        var values = toDictionary();
        values[name] = check(OverrideOrigin, name, _settings[index].Kind, value);
        return new HostSettings(values);
    }

    private static Dictionary<string, string> parse(string text, string origin)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, _jsonOptions);
        }
        catch (JsonException e)
        {
            throw new HostSettingsException(origin, null, $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new HostSettingsException(origin, null, "must hold one JSON object of settings");
            }
            try
            {
                return readValues(document.RootElement, origin);
            }
            catch (InvalidOperationException e)
            {
                // A string escape that is no valid UTF-16 (a lone surrogate) cannot become text.
                throw new HostSettingsException(origin, null, $"holds text that is not valid Unicode (a lone surrogate \\u escape)", e);
            }
        }
    }

    private static Dictionary<string, string> readValues(JsonElement root, string origin)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (indexOf(property.Name) < 0)
            {
                throw new HostSettingsException(origin, property.Name, $"is not a host setting (known: {string.Join(", ", Names)})");
            }
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                throw new HostSettingsException(origin, property.Name, $"must be a text in quotes, not {property.Value.ValueKind}");
            }
            if (!values.TryAdd(property.Name, property.Value.GetString()!))
            {
                throw new HostSettingsException(origin, property.Name, "is given more than once");
            }
        }
        return values;
    }

    private static HostSettings fromValues(IReadOnlyDictionary<string, string> values, string origin)
    {
        var checkedValues = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, kind) in _settings)
        {
            if (!values.TryGetValue(name, out string? value))
            {
                throw new HostSettingsException(origin, name, "is missing");
            }
            checkedValues[name] = check(origin, name, kind, value);
        }
        return new HostSettings(checkedValues);
    }

    private static string check(string origin, string name, SettingKind kind, string raw)
    {
        string value = raw.Trim();
        if (value.Length == 0)
        {
            throw new HostSettingsException(origin, name, "is empty");
        }
        foreach (char c in value)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                throw new HostSettingsException(origin, name, $"\"{raw}\" contains a space or a control character");
            }
        }
        // The composed addresses are format texts ({0} placeholders): a brace here would break them.
        if (value.Contains('{') || value.Contains('}'))
        {
            throw new HostSettingsException(origin, name, $"\"{raw}\" must not contain braces");
        }
        if (kind == SettingKind.MailAddress)
        {
            if (!mailAddress().IsMatch(value))
            {
                throw new HostSettingsException(origin, name, $"\"{raw}\" is not a plausible mail address (name@example.com, without \"mailto:\")");
            }
            return value;
        }
        if (value.Contains('?') || value.Contains('#'))
        {
            throw new HostSettingsException(origin, name, $"\"{raw}\" must not carry a query or a fragment: the app appends its own");
        }
        value = value.TrimEnd('/');
        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0)
        {
            throw new HostSettingsException(origin, name, $"\"{raw}\" is not an absolute http or https address");
        }
        if (uri.UserInfo.Length > 0)
        {
            throw new HostSettingsException(origin, name, $"\"{raw}\" must not carry a user name or password");
        }
        if (kind == SettingKind.PlainWebAddress && uri.Scheme != Uri.UriSchemeHttp)
        {
            throw new HostSettingsException(origin, name, $"\"{raw}\" must be an http address: this host is reached unencrypted");
        }
        if (kind == SettingKind.SecureWebAddress && uri.Scheme != Uri.UriSchemeHttps && !uri.IsLoopback)
        {
            throw new HostSettingsException(origin, name, $"\"{raw}\" must be an https address (plain http only for a loopback host)");
        }
        return value;
    }

    private static string[] names()
    {
        var names = new string[_settings.Length];
        for (var i = 0; i < names.Length; i++) names[i] = _settings[i].Name;
        return names;
    }

    private static int indexOf(string name)
    {
        for (int i = 0; i < _settings.Length; i++)
        {
            if (_settings[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    private Dictionary<string, string> toDictionary() => new(StringComparer.Ordinal)
    {
        [Keys.LinkHost] = LinkHost,
        [Keys.ProductSite] = ProductSite,
        [Keys.MakerSite] = MakerSite,
        [Keys.NewsHost] = NewsHost,
        [Keys.DynamicLinkDomain] = DynamicLinkDomain,
        [Keys.SupportMail] = SupportMail,
        [Keys.IphoneStorePage] = IphoneStorePage,
        [Keys.ConnectivityProbe] = ConnectivityProbe,
        [Keys.AdConfigService] = AdConfigService,
        [Keys.ServicesHost] = ServicesHost,
    };

    // Dot-separated words before the "@", a domain of at least two labels after it; nothing that would
    // need escaping inside a mailto link.
    [GeneratedRegex(@"^[A-Za-z0-9_+\-]+(\.[A-Za-z0-9_+\-]+)*@[A-Za-z0-9]([A-Za-z0-9\-]*[A-Za-z0-9])?(\.[A-Za-z0-9]([A-Za-z0-9\-]*[A-Za-z0-9])?)+$")]
    private static partial Regex mailAddress();
}
