namespace Tessaro.Ads.Sdk;

/// <summary>An ad request: string extras and nothing else.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyDictionary<string, string> extras) => Extras = extras;

    /// <summary>The request's extras.</summary>
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>Builds a request.</summary>
    public sealed class Builder
    {
        private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

        /// <summary>Adds a string extra.</summary>
        public Builder AddExtra(string key, string value)
        {
            extras[key] = value;
            return this;
        }

        /// <summary>The request.</summary>
        public AdRequest Build() => new(new Dictionary<string, string>(extras));
    }
}
