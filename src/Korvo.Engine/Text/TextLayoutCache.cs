namespace Korvo.Engine.Text;

/// <summary>
/// A label's text kept parsed and laid out: setting the same markup, settings or font again costs nothing;
/// a change is parsed or laid out once, when the result is next asked for. This is what a text element holds.
/// </summary>
public sealed class TextLayoutCache
{
    private readonly RichText _richText = new();
    private readonly TextLayout _layout = new();
    private IFontMetrics _metrics;
    private RichTextOptions _options;
    private string _source = "";
    private bool _parsed;
    private TextLayoutSettings _settings = new();
    private float _preferredWidth;
    private bool _preferredWidthValid;

    public TextLayoutCache(IFontMetrics metrics, RichTextOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        _metrics = metrics;
        _options = options ?? RichTextOptions.Default;
    }

    /// <summary>The markup; null is taken as empty.</summary>
    public string Text
    {
        get => _source;
        set
        {
            value ??= "";
            if (string.Equals(value, _source, StringComparison.Ordinal)) return;
            _source = value;
            _parsed = false;
            _preferredWidthValid = false;
        }
    }

    public TextLayoutSettings Settings
    {
        get => _settings;
        set
        {
            if (value.FontSize != _settings.FontSize || value.FontStyle != _settings.FontStyle) _preferredWidthValid = false;
            _settings = value;
        }
    }

    public IFontMetrics Metrics
    {
        get => _metrics;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _metrics)) return;
            _metrics = value;
            _preferredWidthValid = false;
        }
    }

    public RichTextOptions Options
    {
        get => _options;
        set
        {
            value ??= RichTextOptions.Default;
            if (ReferenceEquals(value, _options)) return;
            _options = value;
            _parsed = false;
            _preferredWidthValid = false;
        }
    }

    /// <summary>The parsed text (parsed now if the markup changed).</summary>
    public RichText RichText
    {
        get
        {
            ensureParsed();
            return _richText;
        }
    }

    /// <summary>The layout for the current text and settings (laid out now if either changed).</summary>
    public TextLayout Layout
    {
        get
        {
            ensureParsed();
            _layout.Update(_richText, _settings, _metrics);
            return _layout;
        }
    }

    /// <summary>Width of the text with no wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            ensureParsed();
            if (!_preferredWidthValid)
            {
                _preferredWidth = TextLayout.MeasureUnwrappedWidth(_richText, _settings, _metrics);
                _preferredWidthValid = true;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text laid out at the settings' width.</summary>
    public float PreferredHeight => Layout.ContentHeight;

    public bool TryGetLinkAt(float x, float y, out RichTextLink link) => Layout.TryGetLinkAt(x, y, out link);

    /// <summary>Forgets the layout and measures, for font changes that keep the same metrics object.</summary>
    public void Invalidate()
    {
        _layout.Invalidate();
        _preferredWidthValid = false;
    }

    private void ensureParsed()
    {
        if (_parsed) return;
        _richText.Reparse(_source, _options);
        _parsed = true;
    }
}
