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
    public static JsonSerializerSettings Create(bool indented = false) => new()
    {
        ContractResolver = new DefaultContractResolver
        {
            NamingStrategy = new SnakeCaseNamingStrategy { ProcessDictionaryKeys = false, OverrideSpecifiedNames = false },
        },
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
