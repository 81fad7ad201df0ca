using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace TalpexSdk;

/// <summary>
/// The one writer and reader of the backend's wire records and the SDK's queue file: public fields in
/// declaration order, a base record's first; every field written; absent text as "", an absent nested
/// record as one at its defaults; enums as numbers. Members that are not public fields are in-memory only.
/// Reading ignores unknown members and keeps a field's default for a missing or null one.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new RecordResolver(),
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        Culture = CultureInfo.InvariantCulture,
        Formatting = Formatting.None,
    });

    public static string Write(object value) => JsonText.Write(Serializer, value);

    /// <summary>The record in the text; a malformed text or one that is not the record throws a <see cref="JsonException"/>.</summary>
    public static T Read<T>(string text) where T : class, new() => JsonText.Read<T>(Serializer, text) ?? new T();

    private sealed class RecordResolver : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            var fields = new List<MemberInfo>();
            // Base records first, each type's own fields as declared.
            var chain = new Stack<Type>();
            for (var t = objectType; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
            foreach (var t in chain)
            {
                var own = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
                Array.Sort(own, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (var f in own)
                    if (f.GetCustomAttribute<JsonIgnoreAttribute>() is null && !f.IsInitOnly) fields.Add(f);
            }
            return fields;
        }

        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var members = GetSerializableMembers(type);
            var properties = new List<JsonProperty>(members.Count);
            foreach (var member in members)
            {
                var property = CreateProperty(member, memberSerialization);
                property.Readable = true;
                property.Writable = true;
                property.ValueProvider = new PresentValue(property.ValueProvider!, property.PropertyType!);
                properties.Add(property);
            }
            return properties;
        }

        protected override JsonContract CreateContract(Type objectType)
        {
            var contract = base.CreateContract(objectType);
            // A record's own ToString is for logs, never its JSON form.
            if (contract is JsonStringContract && !objectType.IsPrimitive && objectType != typeof(string) && objectType.IsClass)
                return CreateObjectContract(objectType);
            return contract;
        }
    }

    /// <summary>Text that is absent reads as "", a nested record that is absent as a fresh one.</summary>
    private sealed class PresentValue(IValueProvider inner, Type type) : IValueProvider
    {
        private readonly bool _isRecord = type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
                                          && type.GetConstructor(Type.EmptyTypes) is not null;

        public object? GetValue(object target)
        {
            var value = inner.GetValue(target);
            if (value is not null) return value;
            if (type == typeof(string)) return "";
            if (_isRecord) return Activator.CreateInstance(type);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(type);
            return null;
        }

        public void SetValue(object target, object? value)
        {
            if (value is not null) inner.SetValue(target, value);
        }
    }
}
