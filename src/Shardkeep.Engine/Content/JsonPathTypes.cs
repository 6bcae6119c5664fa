using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Shardkeep.Engine.Content;

/// <summary>
/// The .NET type a reader expected at a JSON path such as <c>$.voices[0].volume</c>, from the
/// serializer's own metadata. The generated readers name the enclosing object in a conversion
/// error; the messages name the field's own kind of value instead.
/// </summary>
public static class JsonPathTypes
{
    /// <summary>The type at the path, nullable wrappers removed; null when the path cannot be followed.</summary>
    public static Type? TypeAt(JsonSerializerOptions options, Type root, string? path)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(root);
        if (path is null || !path.StartsWith('$'))
            return null;
        try
        {
            var type = root;
            var at = 1;
            while (at < path.Length)
            {
                var info = options.GetTypeInfo(type);
                if (path[at] == '.')
                {
                    var end = at + 1;
                    while (end < path.Length && path[end] is not ('.' or '['))
                        end++;
                    var name = path[(at + 1)..end];
                    type = Member(info, name);
                    at = end;
                }
                else if (path[at] == '[')
                {
                    var end = path.IndexOf(']', at);
                    if (end < 0)
                        return null;
                    type = info.Kind == JsonTypeInfoKind.Object ? Member(info, path[(at + 1)..end].Trim('\'')) : info.ElementType;
                    at = end + 1;
                }
                else
                {
                    return null;
                }
                if (type is null)
                    return null;
            }
            return Nullable.GetUnderlyingType(type) ?? type;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static Type? Member(JsonTypeInfo info, string name)
    {
        if (info.Kind == JsonTypeInfoKind.Dictionary)
            return info.ElementType;
        foreach (var property in info.Properties)
        {
            if (string.Equals(property.Name, name, StringComparison.Ordinal))
                return property.PropertyType;
        }
        return null;
    }
}
