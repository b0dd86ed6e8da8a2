namespace Tessaro.Ads.Local;

/// <summary>One call of an ad's show: the ad object asked, and whether it went on screen.</summary>
public sealed record AdShowRecord(AdKind Kind, string AdUnitId, object Ad, bool Displayed);
