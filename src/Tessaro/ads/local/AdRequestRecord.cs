namespace Tessaro.Ads.Local;

/// <summary>One load request the network received: which placement, for which ad unit, with which extras.</summary>
public sealed record AdRequestRecord(AdKind Kind, string AdUnitId, IReadOnlyDictionary<string, string> Extras);
