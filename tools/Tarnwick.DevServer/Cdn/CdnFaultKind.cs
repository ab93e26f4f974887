namespace Tarnwick.DevServer.Cdn;

public enum CdnFaultKind
{
    /// <summary>Answer with <see cref="CdnFault.Status"/> and no body.</summary>
    Status,
    /// <summary>Send the headers and <see cref="CdnFault.Offset"/> bytes, then hold the response until the client gives up.</summary>
    Stall,
    /// <summary>Announce the full length, send <see cref="CdnFault.Offset"/> bytes, then drop the connection.</summary>
    Truncate,
    /// <summary>Send the file with the byte at <see cref="CdnFault.Offset"/> (of the whole file) inverted.</summary>
    FlipByte,
    /// <summary>Send the file followed by <see cref="CdnFault.ExtraBytes"/> more bytes, length header included.</summary>
    SendTooMuch,
    /// <summary>Hold the response until <see cref="CdnFaults.Release"/> lets it go, then serve it normally.</summary>
    Hold,
}
