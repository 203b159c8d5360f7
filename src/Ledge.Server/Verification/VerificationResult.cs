namespace Ledge.Server;

/// <summary>A verifier's verdict: verified, or rejected with one of <see cref="RejectReason"/> and a line saying why.</summary>
public sealed record VerificationResult(bool Verified, string? Reason, string? Detail, int Frames, float? Time)
{
    public static VerificationResult Pass(int frames, float time) => new(true, null, null, frames, time);
    public static VerificationResult Reject(string reason, string detail, int frames = 0, float? time = null) => new(false, reason, detail, frames, time);
}
