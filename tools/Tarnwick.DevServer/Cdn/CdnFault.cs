namespace Tarnwick.DevServer.Cdn;

/// <summary>
/// One fault switch of the CDN module. It applies to the requests for <see cref="File"/> (a path
/// relative to the served folder, "/" separated; null means every file), for at most
/// <see cref="Tries"/> requests.
/// </summary>
public sealed record CdnFault(CdnFaultKind Kind, string? File)
{
    public int Status { get; init; } = 500;
    public long Offset { get; init; }
    public int ExtraBytes { get; init; } = 1;
    public int Tries { get; init; } = int.MaxValue;
    public string Target { get; init; } = "";

    public static CdnFault StatusOverride(string? file, int status) => new(CdnFaultKind.Status, file) { Status = status };
    public static CdnFault FailFirst(string? file, int tries, int status = 500) => new(CdnFaultKind.Status, file) { Status = status, Tries = tries };
    public static CdnFault Stall(string? file, long afterBytes = 0) => new(CdnFaultKind.Stall, file) { Offset = afterBytes };
    public static CdnFault Truncate(string? file, long afterBytes) => new(CdnFaultKind.Truncate, file) { Offset = afterBytes };
    public static CdnFault FlipByte(string? file, long offset) => new(CdnFaultKind.FlipByte, file) { Offset = offset };
    public static CdnFault SendTooMuch(string? file, int extraBytes = 16) => new(CdnFaultKind.SendTooMuch, file) { ExtraBytes = extraBytes };
    public static CdnFault Hold(string? file) => new(CdnFaultKind.Hold, file);
    public static CdnFault Redirect(string? file, string target) => new(CdnFaultKind.Redirect, file) { Target = target, Status = 302 };
}
