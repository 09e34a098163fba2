/*
 * Converts the text of a layout attribute into a value of a requested type. IsPlain judges from
 * the type alone whether text can express it, and Parse does the conversion, calling itself for
 * the inner type of a nullable and for the elements of arrays and lists. Three separators nest
 * without clashing: ';' between list items, ',' between the numbers of one value and '|' between
 * enum names, so "1,2;3,4" reads as two Vector2 items. Numbers are read with the invariant
 * culture, so "1.5" means the same on every machine.
 */
using System.Globalization;

namespace Kivora.Engine.Layouts;

/// <summary>Turns attribute text into plain values: numbers, booleans, enums, colours, vectors, lists.</summary>
internal static class ValueParser
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Keep this in step with the branches of Parse: a type accepted here without a branch there
    /// ends in its final FormatException.
    /// </summary>
    public static bool IsPlain(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsArray) return IsScalar(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsScalar(t.GetGenericArguments()[0]);
        return IsScalar(t) || t == typeof(RectOffset);
    }

    static bool IsScalar(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool)
        || t.IsEnum || t == typeof(Color) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Rect);

    /// <summary>Parses <paramref name="s"/> as <paramref name="t"/>; throws FormatException with a readable reason.</summary>
    public static object? Parse(string s, Type t)
    {
        var under = Nullable.GetUnderlyingType(t);
        // Only zero-length text means null; a blank such as " " goes on to the underlying type's
        // own rules.
        if (under != null) return s.Length == 0 ? null : Parse(s, under);
        if (t.IsArray)
        {
            var items = SplitList(s).Select(x => Parse(x, t.GetElementType()!)).ToArray();
            // The parsed items sit in an object array, which cannot stand in for an int[] or
            // similar, so they are copied into an array of the exact element type.
            var arr = Array.CreateInstance(t.GetElementType()!, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var x in SplitList(s)) list.Add(Parse(x, t.GetGenericArguments()[0]));
            return list;
        }
        if (t == typeof(string)) return s;
        if (t == typeof(int)) return int.TryParse(s.Trim(), NumberStyles.Integer, Inv, out var i) ? i : throw Bad(s, "an integer");
        if (t == typeof(long)) return long.TryParse(s.Trim(), NumberStyles.Integer, Inv, out var l) ? l : throw Bad(s, "an integer");
        if (t == typeof(float)) return Float(s);
        if (t == typeof(double)) return double.TryParse(s.Trim(), NumberStyles.Float, Inv, out var d) ? d : throw Bad(s, "a number");
        if (t == typeof(bool))
            return s.Trim().ToLowerInvariant() switch { "true" => true, "false" => false, _ => throw Bad(s, "true or false") };
        if (t.IsEnum)
        {
            var parts = s.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            long v = 0;
            foreach (var p in parts)
            {
                // TryParse also accepts numerals, so IsDefined is needed to turn away a number
                // that no member has. Names are case-sensitive.
                if (!Enum.TryParse(t, p, ignoreCase: false, out var e) || !Enum.IsDefined(t, e!))
                    throw new FormatException($"\"{p}\" is not one of {string.Join(", ", Enum.GetNames(t))}");
                // Names combine bitwise: members worth 1 and 4 give 5, which needs no name of its
                // own.
                v |= System.Convert.ToInt64(e, Inv);
            }
            // Text such as "" or "|" leaves no parts and skips the loop; without this check it
            // would silently become the value 0.
            if (parts.Length == 0) throw Bad(s, t.Name);
            return Enum.ToObject(t, v);
        }
        if (t == typeof(Color))
            return ColorUtility.TryParseHtmlString(s.Trim(), out var c) ? c : throw Bad(s, "a colour #RRGGBB or #RRGGBBAA");
        if (t == typeof(Vector2)) { var f = Floats(s, 1, 2); return f.Length == 1 ? new Vector2(f[0], f[0]) : new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3))
        {
            var f = Floats(s, 1, 3);
            // One number fills all three axes, but two leave z at 0: "2" gives (2,2,2) and "1,2"
            // gives (1,2,0).
            return f.Length switch { 1 => new Vector3(f[0], f[0], f[0]), 2 => new Vector3(f[0], f[1], 0), _ => new Vector3(f[0], f[1], f[2]) };
        }
        if (t == typeof(Rect)) { var f = Floats(s, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (t == typeof(RectOffset))
        {
            var f = Floats(s, 1, 4);
            if (f.Length == 1) return new RectOffset((int)f[0], (int)f[0], (int)f[0], (int)f[0]);
            // Floats lets two or three numbers through, so they are rejected here. The casts drop
            // fractions: 2.9 becomes 2.
            if (f.Length != 4) throw Bad(s, "left,right,top,bottom");
            return new RectOffset((int)f[0], (int)f[1], (int)f[2], (int)f[3]);
        }
        throw new FormatException($"values of type {t.Name} cannot be written in a layout");
    }

    /// <summary>
    /// Empty items vanish, so "a;;b;" yields a and b, and empty text yields an empty list.
    /// </summary>
    public static IEnumerable<string> SplitList(string s) =>
        s.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    static float Float(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, Inv, out var f) ? f : throw Bad(s, "a number");

    static float[] Floats(string s, int min, int max)
    {
        // Empty parts are kept, so "1,,2" fails on its middle part instead of shifting 2 into
        // second place.
        var parts = s.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length < min || parts.Length > max) throw Bad(s, max == 2 ? "\"x,y\"" : max == 3 ? "\"x,y[,z]\"" : $"{max} comma-separated numbers");
        return parts.Select(Float).ToArray();
    }

    static FormatException Bad(string s, string what) => new($"\"{s}\" is not {what}");
}
