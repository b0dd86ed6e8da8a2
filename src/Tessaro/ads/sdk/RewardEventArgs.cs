namespace Tessaro.Ads.Sdk;

/// <summary>The reward the ad layer reports with a rewarded event.</summary>
public sealed class RewardEventArgs : EventArgs
{
    /// <summary>Creates the event data.</summary>
    public RewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    /// <summary>The reward's type, as configured for the ad unit.</summary>
    public string Type { get; }

    /// <summary>The reward's amount.</summary>
    public double Amount { get; }
}
