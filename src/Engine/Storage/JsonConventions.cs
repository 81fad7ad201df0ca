using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;

namespace Drovane.Engine;

/// <summary>
/// The game's JSON conventions: snake_case member names with dictionary keys unchanged,
/// unknown members and nulls ignored, local ISO dates, enums by their data names.
/// </summary>
public static class JsonConventions
{
    // Shared: it learns each type's members once per process (thread-safe), where a new one per read learnt them
    // again at every start.
    private static readonly DefaultContractResolver Resolver = new()
    {
        NamingStrategy = new SnakeCaseNamingStrategy { ProcessDictionaryKeys = false, OverrideSpecifiedNames = false },
    };

    public static JsonSerializerSettings Create(bool indented = false) => new()
    {
        ContractResolver = Resolver,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.Local,
        Converters = { new StringEnumConverter { AllowIntegerValues = true } },
        Formatting = indented ? Formatting.Indented : Formatting.None,
    };

    /// <summary>Makes these conventions the default of every conversion without settings of its own.</summary>
    public static void InstallAsProcessDefault() => JsonConvert.DefaultSettings = () => Create();
}
