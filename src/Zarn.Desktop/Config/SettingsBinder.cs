using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Zarn.Desktop.Config;

/// Fills a settings object from a configuration section by property name, so a new setting needs only its
/// property (in a partial file of GameSettings) and its value in appsettings.json: texts, numbers, booleans,
/// enums, nested settings classes, and lists or arrays of any of these ("Section:List:0", ":1", ...).
public static class SettingsBinder
{
    public static T Bind<T>(AppConfig config, string section) where T : new() => (T)Bind(typeof(T), config, section, new T());

    private static object Bind(Type type, AppConfig config, string section, object target)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0)
            {
                continue;
            }
            var key = section + ":" + p.Name;
            if (!config.HasSection(key))
            {
                continue;
            }
            var current = p.GetValue(target);
            object? value;
            try
            {
                value = Convert(p.PropertyType, config, key, current);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException)
            {
                throw new InvalidDataException($"The setting {key} has a value that is not a {p.PropertyType.Name}: '{config[key]}'.", e);
            }
            if (p.SetMethod != null)
            {
                // Init-only setters are ordinary setters to reflection.
                p.SetValue(target, value);
            }
        }
        return target;
    }

    private static object? Convert(Type type, AppConfig config, string key, object? current)
    {
        var text = config[key];
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            return string.IsNullOrEmpty(text) ? null : Convert(nullable, config, key, null);
        }
        if (type == typeof(string))
        {
            return text ?? "";
        }
        if (type.IsEnum)
        {
            return Enum.Parse(type, text ?? "", ignoreCase: true);
        }
        if (type == typeof(bool))
        {
            return bool.Parse(text ?? "");
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return System.Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        }
        if (type == typeof(Uri))
        {
            return new Uri(text ?? "", UriKind.RelativeOrAbsolute);
        }
        if (type == typeof(TimeSpan))
        {
            return TimeSpan.Parse(text ?? "", CultureInfo.InvariantCulture);
        }
        var element = ElementType(type);
        if (element != null)
        {
            var items = config.ChildKeys(key)
                .Select(k => int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1)
                .Where(n => n >= 0).OrderBy(n => n)
                .Select(n => Convert(element, config, key + ":" + n, null)).ToList();
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(items[i], i);
                }
                return array;
            }
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            return list;
        }
        var target = current ?? Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot make a {type.Name} for '{key}'.");
        return Bind(type, config, key, target);
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var g
            && (g == typeof(List<>) || g == typeof(IReadOnlyList<>) || g == typeof(IList<>) || g == typeof(IEnumerable<>) || g == typeof(IReadOnlyCollection<>)))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }
}
