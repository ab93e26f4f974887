namespace Tarnwick.DevServer.Cdn;

public enum CdnFaultKind
{
    /// <summary>Answer with <see cref="CdnFault.Status"/> and no body.</summary>
    Status,
    /// <summary>Send the headers and the body up to file offset <see cref="CdnFault.Offset"/>, then hold the response until the client gives up.</summary>
    Stall,
    /// <summary>Send the body only up to file offset <see cref="CdnFault.Offset"/> and end the response there (without a length header).</summary>
    Truncate,
    /// <summary>Send the file with the byte at <see cref="CdnFault.Offset"/> (of the whole file) inverted.</summary>
    FlipByte,
    /// <summary>Send the file followed by <see cref="CdnFault.ExtraBytes"/> more bytes, length header included.</summary>
    SendTooMuch,
    /// <summary>Answer 302 with <see cref="CdnFault.Target"/> as the Location header.</summary>
    Redirect,
    /// <summary>Hold the response until <see cref="CdnFaults.Release"/> lets it go, then serve it normally.</summary>
    Hold,
}
