/*
 * Logs from a constructor, a property, a method and a lambda that lie in this file, while the rest
 * of the type lies in another. Each stores its own MethodBase in LastLogged just before logging,
 * so a test can look up the file of exactly that method. The constructor sets the channel that
 * both parts log through.
 */
using System.Reflection;
using Korvo.Engine.Logging;

namespace Korvo.Engine.Tests.Logging;

/// <summary>The second part of the fixture of <see cref="SourceFilesTests"/>.</summary>
internal sealed partial class SplitFixture
{
    /// <summary>
    /// Logs only on request, since the tests expect a single entry and the other cases log from
    /// another member.
    /// </summary>
    public SplitFixture(LogChannel channel, bool log)
    {
        _channel = channel;
        if (!log) return;
        LastLogged = MethodBase.GetCurrentMethod();
        _channel.Log("constructed");
    }

    public int PropertyInSecondPart
    {
        get
        {
            LastLogged = MethodBase.GetCurrentMethod();
            _channel.Log("property");
            return 1;
        }
    }

    public void InSecondPart()
    {
        LastLogged = MethodBase.GetCurrentMethod();
        _channel.Log("second part");
    }

    public void LambdaInSecondPart()
    {
        Func<int> log = () =>
        {
            // Inside the lambda this yields the lambda's own method, not LambdaInSecondPart.
            LastLogged = MethodBase.GetCurrentMethod();
            _channel.Log("lambda");
            return 0;
        };
        log();
    }
}
