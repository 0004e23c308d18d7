namespace Korvo.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still under way.</summary>
    InProgress,

    /// <summary>An answer with a status below 400 arrived in full.</summary>
    Success,

    /// <summary>No answer: the host could not be reached, the connection broke, or the request was given up.</summary>
    ConnectionError,

    /// <summary>An answer arrived with an error status (400 and above).</summary>
    ProtocolError,

    /// <summary>An answer arrived but its body could not be taken (larger than the request allows).</summary>
    DataProcessingError,
}
