namespace tevro.engine;

/// <summary>How an HTTP request ended.</summary>
public enum HttpRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: no network, name resolution, refused certificate, time-out or abort.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>The answer arrived but its body could not be read.</summary>
    DataProcessingError,
}
