using System.Globalization;
using System.Text;

namespace Korvo.Engine.Logging;

/// <summary>The formatting rules shared by every log front: logging must never throw.</summary>
public static class LogFormat
{
    /// <summary>
    /// Formats the message with its arguments (invariant culture). Without arguments the message is
    /// taken as it is, braces included. A broken format keeps the raw message and appends the arguments.
    /// </summary>
    public static string Format(string? message, object?[]? par)
    {
        message ??= "";
        if (par is null || par.Length == 0) return message;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, message, par);
        }
        catch (Exception)
        {
            // A bad format string or an argument whose ToString throws: keep everything readable.
            var text = new StringBuilder(message).Append(" (arguments: ");
            for (int i = 0; i < par.Length; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(describe(par[i]));
            }
            return text.Append(')').ToString();
        }
    }

    /// <summary>The name under which an object appears in a log line.</summary>
    public static string ContextName(object? context)
    {
        if (context is null) return "null";
        try
        {
            return context is INamedObject named ? named.Name ?? "" : context.ToString() ?? "";
        }
        catch (Exception)
        {
            return context.GetType().Name;
        }
    }

    private static string describe(object? value)
    {
        if (value is null) return "null";
        try
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        catch (Exception)
        {
            return value.GetType().Name;
        }
    }
}
