using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Drovane.Engine;

/// <summary>A part of a JSON value that does not read as the type asked for: where it is, what was asked, what it holds (a short prefix).</summary>
public readonly record struct JsonMisfit(string Path, string Expected, string Found)
{
    public override string ToString() =>
        Path.Length == 0 ? $"{Found} does not read as {Expected}" : $"\"{Path}\" ({Found}) does not read as {Expected}";
}

/// <summary>
/// Typed reads of a JSON tree. The tree is first checked against the type's contract, so a member of the
/// wrong kind, a number out of its type's range or a long text where none belongs is found without asking
/// the converter, whose errors quote the whole value. A read that keeps what fits leaves such parts out
/// (they keep their defaults); a read of the whole fails on the first.
/// </summary>
public static class TypedJson
{
    // Longer texts are never a name, a date or a number: they are not handed to a converter that would quote them.
    private const int MaxShortText = 256;
    private const int DescribedMisfits = 8;

    /// <summary>
    /// <paramref name="token"/> as a <typeparamref name="T"/>, leaving out each member or entry that does not fit;
    /// those are added to <paramref name="misfits"/> (the first few described, the rest counted in
    /// <paramref name="unlisted"/>). False, with a misfit at the empty path, when the value itself does not fit.
    /// </summary>
    public static bool TryReadKeeping<T>(JToken token, JsonSerializer serializer, List<JsonMisfit> misfits, out int unlisted, out T value)
    {
        value = default!;
        unlisted = 0;
        if (TryFast(token, out value)) return true;
        var check = new Checker(serializer, stopAtFirst: false);
        check.Visit(token, typeof(T), inCollection: false);
        var source = token;
        if (check.Found.Count > 0)
        {
            if (ReferenceEquals(check.Found[0], token))
            {
                misfits.Add(check.Misfits[0]);
                return false;
            }
            misfits.AddRange(check.Misfits);
            unlisted = check.Found.Count - check.Misfits.Count;
            // The store's tree stays as the file has it: the parts are left out of a copy.
            source = token.DeepClone();
            var again = new Checker(serializer, stopAtFirst: false, describe: false);
            again.Visit(source, typeof(T), inCollection: false);
            foreach (var part in again.Found) LeaveOut(part);
        }
        try
        {
            var parsed = source.ToObject<T>(serializer);
            if (parsed is null) return false;
            value = parsed;
            return true;
        }
        catch (Exception e) when (IsConversionError(e))
        {
            return TryReadSkippingErrors(source, serializer, misfits, ref unlisted, out value);
        }
    }

    /// <summary><paramref name="token"/> as a <typeparamref name="T"/> only when all of it fits; otherwise false and the first misfit.</summary>
    public static bool TryReadWhole<T>(JToken token, JsonSerializer serializer, out T value, out JsonMisfit misfit)
    {
        value = default!;
        misfit = default;
        if (TryFast(token, out value)) return true;
        var check = new Checker(serializer, stopAtFirst: true);
        check.Visit(token, typeof(T), inCollection: false);
        if (check.Misfits.Count > 0)
        {
            misfit = check.Misfits[0];
            return false;
        }
        try
        {
            var parsed = token.ToObject<T>(serializer);
            if (parsed is null)
            {
                misfit = new JsonMisfit("", typeof(T).Name, StrictJsonTree.Describe(token));
                return false;
            }
            value = parsed;
            return true;
        }
        catch (Exception e) when (IsConversionError(e))
        {
            misfit = new JsonMisfit("", typeof(T).Name, StrictJsonTree.Shorten(e.Message, 120));
            return false;
        }
    }

    // The converter is not ours: whatever it throws on a value it cannot read (a null reference among them,
    // for some shapes) means the value does not read, never that the reader's caller fails.
    private static bool IsConversionError(Exception e) => e is not (OutOfMemoryException or InsufficientExecutionStackException);

    // What the checks do not foresee (a name no enum member has, a date that does not parse) is left to the
    // converter with its errors skipped; such a value is short, so its error is too.
    private static bool TryReadSkippingErrors<T>(JToken source, JsonSerializer serializer, List<JsonMisfit> misfits, ref int unlisted, out T value)
    {
        value = default!;
        var paths = new List<string>();
        void Skip(object? sender, Newtonsoft.Json.Serialization.ErrorEventArgs args)
        {
            // The value itself not reading is not a member's fault: that error goes on.
            if (string.IsNullOrEmpty(args.ErrorContext.Path)) return;
            paths.Add(args.ErrorContext.Path);
            args.ErrorContext.Handled = true;
        }
        serializer.Error += Skip;
        try
        {
            var parsed = source.ToObject<T>(serializer);
            // The reader's paths start at the root of the tree the value sits in.
            var own = source.Path;
            foreach (var full in paths)
            {
                var path = own.Length > 0 && full.StartsWith(own, StringComparison.Ordinal) ? full[own.Length..].TrimStart('.') : full;
                if (misfits.Count >= DescribedMisfits) unlisted++;
                else misfits.Add(new JsonMisfit(StrictJsonTree.Shorten(path, 64), "its type", At(source, path)));
            }
            if (parsed is null) return false;
            value = parsed;
            return true;
        }
        catch (Exception e) when (IsConversionError(e))
        {
            misfits.Add(new JsonMisfit("", typeof(T).Name, StrictJsonTree.Describe(source)));
            return false;
        }
        finally
        {
            serializer.Error -= Skip;
        }
    }

    private static string At(JToken root, string path)
    {
        try { return root.SelectToken(path) is { } t ? StrictJsonTree.Describe(t) : "?"; }
        catch (JsonException) { return "?"; }
    }

    private static void LeaveOut(JToken part)
    {
        if (part.Parent is JProperty member) member.Remove();
        else part.Remove();
    }

    // The plain values most saves hold, read without a converter.
    private static bool TryFast<T>(JToken token, out T value)
    {
        value = default!;
        if (token is not JValue v) return false;
        object? read = (typeof(T), v.Type, v.Value) switch
        {
            (var t, JTokenType.Boolean, bool b) when t == typeof(bool) => b,
            (var t, JTokenType.Integer, long l) when t == typeof(int) && l is >= int.MinValue and <= int.MaxValue => (int)l,
            (var t, JTokenType.Integer, long l) when t == typeof(long) => l,
            (var t, JTokenType.Integer, long l) when t == typeof(float) => (float)l,
            (var t, JTokenType.Float, double d) when t == typeof(float) && Math.Abs(d) <= float.MaxValue => (float)d,
            (var t, JTokenType.Float, float f) when t == typeof(float) => f,
            (var t, JTokenType.Integer, long l) when t == typeof(double) => (double)l,
            (var t, JTokenType.Float, double d) when t == typeof(double) => d,
            (var t, JTokenType.String, string s) when t == typeof(string) => s,
            _ => null,
        };
        if (read is null) return false;
        value = (T)read;
        return true;
    }

    /// <summary>Walks a tree against a type's contract and lists the parts that cannot fit it.</summary>
    private sealed class Checker
    {
        private readonly IContractResolver _resolver;
        private readonly JsonSerializer _serializer;
        private readonly bool _stopAtFirst;
        private readonly bool _describe;
        // Where the walk is: member names and list positions, made into a path only for a misfit that is described.
        private readonly List<(string? Name, int Index)> _at = new();

        public readonly List<JToken> Found = new();
        public readonly List<JsonMisfit> Misfits = new();

        public Checker(JsonSerializer serializer, bool stopAtFirst, bool describe = true)
        {
            _serializer = serializer;
            _resolver = serializer.ContractResolver;
            _stopAtFirst = stopAtFirst;
            _describe = describe;
        }

        private bool Done => _stopAtFirst && Found.Count > 0;

        private void Misfit(JToken token, Type type, string? found = null)
        {
            Found.Add(token);
            if (_describe && Misfits.Count < DescribedMisfits) Misfits.Add(new JsonMisfit(Path(), Name(type), found ?? StrictJsonTree.Describe(token)));
        }

        private string Path()
        {
            var path = new System.Text.StringBuilder();
            foreach (var (name, index) in _at)
            {
                if (name is null) path.Append('[').Append(index).Append(']');
                else
                {
                    if (path.Length > 0) path.Append('.');
                    path.Append(StrictJsonTree.Shorten(name, 40));
                }
            }
            return path.ToString();
        }

        private static string Name(Type type)
        {
            var inner = Nullable.GetUnderlyingType(type) ?? type;
            return inner.IsGenericType ? inner.Name[..inner.Name.IndexOf('`')] : inner.Name;
        }

        public void Visit(JToken token, Type type, bool inCollection)
        {
            if (Done) return;
            var underlying = Nullable.GetUnderlyingType(type);
            var t = underlying ?? type;
            if (token.Type is JTokenType.Null or JTokenType.Undefined)
            {
                // A null member keeps its default; a null entry of a list or map would be a hole in it.
                if (inCollection && underlying is null) Misfit(token, type);
                return;
            }
            if (typeof(JToken).IsAssignableFrom(t))
            {
                if (!t.IsInstanceOfType(token)) Misfit(token, type);
                return;
            }
            if (t == typeof(object)) return;
            if (token.Type == JTokenType.Raw)
            {
                Misfit(token, type, StrictJsonTree.Describe(token) + ", out of range");
                return;
            }
            if (t.IsEnum)
            {
                VisitEnum(token, t, type);
                return;
            }
            var contract = _resolver.ResolveContract(t);
            if (contract.Converter is not null || HasConverter(t))
            {
                ShortValue(token, type);
                return;
            }
            switch (contract)
            {
                case JsonPrimitiveContract:
                    VisitPrimitive(token, t, type);
                    break;
                case JsonDictionaryContract map:
                    VisitMap(token, map, type);
                    break;
                case JsonArrayContract list:
                    if (token is not JArray array)
                    {
                        Misfit(token, type);
                        return;
                    }
                    var itemType = list.CollectionItemType ?? typeof(object);
                    for (int i = 0; i < array.Count && !Done; i++)
                    {
                        _at.Add((null, i));
                        Visit(array[i], itemType, inCollection: true);
                        _at.RemoveAt(_at.Count - 1);
                    }
                    break;
                case JsonObjectContract record:
                    VisitRecord(token, record, type);
                    break;
                default:
                    ShortValue(token, type);
                    break;
            }
        }

        private bool HasConverter(Type t)
        {
            foreach (var converter in _serializer.Converters)
                if (converter.CanRead && converter.CanConvert(t)) return true;
            return false;
        }

        private void VisitRecord(JToken token, JsonObjectContract record, Type type)
        {
            if (token is not JObject obj)
            {
                Misfit(token, type);
                return;
            }
            // Walked by links, not by an enumerator: a sound record costs no allocation to check.
            for (var child = obj.First; child is not null && !Done; child = child.Next)
            {
                var member = (JProperty)child;
                var property = record.Properties.GetClosestMatchProperty(member.Name);
                if (property is null || property.Ignored || !property.Writable || property.PropertyType is null) continue;
                _at.Add((member.Name, 0));
                if (property.Converter is not null) ShortValue(member.Value, property.PropertyType);
                else Visit(member.Value, property.PropertyType, inCollection: false);
                _at.RemoveAt(_at.Count - 1);
            }
        }

        private void VisitMap(JToken token, JsonDictionaryContract map, Type type)
        {
            if (token is not JObject obj)
            {
                Misfit(token, type);
                return;
            }
            var keyType = Nullable.GetUnderlyingType(map.DictionaryKeyType ?? typeof(string)) ?? map.DictionaryKeyType ?? typeof(string);
            var valueType = map.DictionaryValueType ?? typeof(object);
            for (var child = obj.First; child is not null && !Done; child = child.Next)
            {
                var entry = (JProperty)child;
                _at.Add((entry.Name, 0));
                if (!KeyFits(entry.Name, keyType)) Misfit(entry.Value, keyType, "a key of " + entry.Name.Length.ToString("N0", CultureInfo.InvariantCulture) + " character(s)");
                else Visit(entry.Value, valueType, inCollection: true);
                _at.RemoveAt(_at.Count - 1);
            }
        }

        private static bool KeyFits(string key, Type keyType)
        {
            if (keyType == typeof(string) || keyType == typeof(object)) return true;
            if (key.Length > MaxShortText) return false;
            if (keyType.IsEnum || !IsIntegral(keyType)) return true;
            return BigInteger.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && InRange(n, keyType);
        }

        private void VisitEnum(JToken token, Type t, Type type)
        {
            switch (token.Type)
            {
                case JTokenType.String when ((string)token!).Length <= MaxShortText:
                    return;
                case JTokenType.Integer when InRange(Whole((JValue)token), Enum.GetUnderlyingType(t)):
                    return;
                default:
                    Misfit(token, type);
                    return;
            }
        }

        private void VisitPrimitive(JToken token, Type t, Type type)
        {
            if (token is not JValue v)
            {
                Misfit(token, type);
                return;
            }
            bool fits = Type.GetTypeCode(t) switch
            {
                TypeCode.Boolean => v.Type == JTokenType.Boolean,
                TypeCode.String => v.Type != JTokenType.Bytes,
                TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
                    or TypeCode.Int64 or TypeCode.UInt64 => v.Type switch
                    {
                        JTokenType.Integer => InRange(Whole(v), t),
                        JTokenType.Float => Real(v) is { } d && Math.Floor(d) == d && InRange(new BigInteger(d), t),
                        _ => false,
                    },
                TypeCode.Single => Real(v) is { } f && Math.Abs(f) <= float.MaxValue,
                TypeCode.Double => Real(v) is not null,
                TypeCode.Decimal => Real(v) is { } m && Math.Abs(m) <= (double)decimal.MaxValue,
                _ => v.Type != JTokenType.String || ((string)v.Value!).Length <= MaxShortText,
            };
            if (!fits) Misfit(token, type, StrictJsonTree.Describe(token) + (v.Type is JTokenType.Integer or JTokenType.Float ? ", out of range" : ""));
        }

        private void ShortValue(JToken token, Type type)
        {
            if (token.Type == JTokenType.String && ((string)token!).Length > MaxShortText) Misfit(token, type);
        }

        // A tree made in memory holds the number types it was written from; one read from text holds long, BigInteger or double.
        private static double? Real(JValue v)
        {
            double d = v.Value switch
            {
                double x => x,
                float f => f,
                decimal m => (double)m,
                BigInteger b => (double)b,
                IConvertible c when v.Type is JTokenType.Integer or JTokenType.Float => c.ToDouble(CultureInfo.InvariantCulture),
                _ => double.NaN,
            };
            return double.IsFinite(d) ? d : null;
        }

        private static BigInteger Whole(JValue v) => v.Value switch
        {
            long l => l,
            BigInteger b => b,
            ulong u => u,
            IConvertible c when v.Type == JTokenType.Integer => c.ToInt64(CultureInfo.InvariantCulture),
            _ => BigInteger.Zero,
        };

        private static bool IsIntegral(Type t) => Type.GetTypeCode(t) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16
            or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64;

        private static bool InRange(BigInteger n, Type t) => Type.GetTypeCode(t) switch
        {
            TypeCode.SByte => n >= sbyte.MinValue && n <= sbyte.MaxValue,
            TypeCode.Byte => n >= byte.MinValue && n <= byte.MaxValue,
            TypeCode.Int16 => n >= short.MinValue && n <= short.MaxValue,
            TypeCode.UInt16 => n >= ushort.MinValue && n <= ushort.MaxValue,
            TypeCode.Int32 => n >= int.MinValue && n <= int.MaxValue,
            TypeCode.UInt32 => n >= uint.MinValue && n <= uint.MaxValue,
            TypeCode.Int64 => n >= long.MinValue && n <= long.MaxValue,
            TypeCode.UInt64 => n >= ulong.MinValue && n <= ulong.MaxValue,
            _ => false,
        };
    }
}
