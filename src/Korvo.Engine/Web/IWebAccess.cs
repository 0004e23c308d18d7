namespace Korvo.Engine.Web;

/// <summary>The platform's network: whether it is reachable, and web requests over it.</summary>
public interface IWebAccess
{
    NetworkReachability Reachability { get; }

    /// <summary>A GET request for <paramref name="url"/>, not sent yet: set its headers, then <see cref="WebRequest.Send"/>.</summary>
    WebRequest Get(string url);
}
