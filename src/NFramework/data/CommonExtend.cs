using System.Globalization;
using System.Reflection;
using Engine;
using Newtonsoft.Json;
using NFramework;

/// <summary>
/// The one way the game writes and reads JSON text, and a few entity helpers.
/// </summary>
public static class CommonExtend
{
    // Own settings rather than the library's process-wide defaults, so no other code can change the
    // save file's format by changing those.
    private static readonly JsonSerializer serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Formatting = Formatting.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        Culture = CultureInfo.InvariantCulture,
    });

    /// <summary>
    /// Makes the reader ready for values of <paramref name="type"/> (for a list, its items too): how to make
    /// and fill one is worked out now, once, instead of at the first read. For a worker while a program starts.
    /// </summary>
    public static void PrepareToRead(Type type)
    {
        var contract = serializer.ContractResolver.ResolveContract(type);
        if (contract is Newtonsoft.Json.Serialization.JsonArrayContract { CollectionItemType: { } item }) serializer.ContractResolver.ResolveContract(item);
    }

    /// <summary>The value as compact JSON: public members in declaration order, null as <c>null</c>.</summary>
    public static string ToJson<T>(this T value)
    {
        var text = new StringWriter(new System.Text.StringBuilder(256), CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
            serializer.Serialize(writer, value, typeof(T));
        return text.ToString();
    }

    /// <summary>
    /// Reads JSON text into a new T; keys match members without regard to case and unknown keys are
    /// ignored. On failure logs two error lines (the reader's message, then the text, cut to
    /// <see cref="LogExcerpt.MaxChars"/> characters) and returns default.
    /// </summary>
    public static T ToObj<T>(this string text) => ToObj<T>(text, out _);

    /// <summary>As <see cref="ToObj{T}(string)"/>, also giving the reader's message on failure.</summary>
    public static T ToObj<T>(string text, out string error)
    {
        error = null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text ?? ""));
            var value = serializer.Deserialize<T>(reader);
            // A record followed by anything else is as broken as a truncated one.
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment)
                    throw new JsonReaderException($"Additional text found after the value, path '{reader.Path}', line {reader.LineNumber}, position {reader.LinePosition}.");
            return value;
        }
        catch (Exception e)
        {
            error = e.Message;
            LogUnreadable(e.Message, text);
            return default;
        }
    }

    /// <summary>The two error lines of JSON text that could not be read: the reader's message, then the text's start.</summary>
    public static void LogUnreadable(string readerMessage, string text)
    {
        EngineLog.Error("报错,请求数据有误" + readerMessage);
        EngineLog.Error("jsonstr数据:" + LogExcerpt.Of(text));
    }

    /// <summary>The value through the platform's own JSON serializer (public fields and properties).</summary>
    public static string ToStageJson<T>(this T value, bool prettyPrint = false) =>
        System.Text.Json.JsonSerializer.Serialize(value, prettyPrint ? StageJson.Pretty : StageJson.Compact);

    /// <summary>Reads text written by <see cref="ToStageJson{T}"/>; failures reach the caller.</summary>
    public static T ToStageObject<T>(this string text) =>
        System.Text.Json.JsonSerializer.Deserialize<T>(text, StageJson.Compact);

    /// <summary>Shows or hides the entity that carries <paramref name="component"/>.</summary>
    public static void SetActive<T>(this T component, bool active) where T : Component => component.Entity.SetActive(active);

    /// <summary>
    /// Attaches a component of the type named "<paramref name="assemblyName"/>.<paramref name="className"/>";
    /// logs that name and returns null when there is no such component type.
    /// </summary>
    public static Component AddComponent(this Entity entity, string assemblyName, string className)
    {
        string qualified = assemblyName + "." + className;
        var type = FindType(qualified);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            EngineLog.Error(qualified);
            return null;
        }
        return entity.AddComponent(type);
    }

    private static Type FindType(string qualified)
    {
        var type = Type.GetType(qualified, throwOnError: false);
        if (type != null) return type;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(qualified, throwOnError: false);
            if (type != null) return type;
        }
        return null;
    }

    /// <summary>Sets the image's picture; a null picture leaves the image as it is.</summary>
    public static void SwitchSprite(this Image image, Picture sprite)
    {
        if (sprite != null) image.Picture = sprite;
    }

    /// <summary>
    /// Options of the platform serializer, made on first use. Its reflection over the values is named
    /// explicitly: a published build, compiled ahead of time, turns it off unless asked for.
    /// </summary>
    private static class StageJson
    {
        public static readonly System.Text.Json.JsonSerializerOptions Compact = new()
        {
            IncludeFields = true,
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        };

        public static readonly System.Text.Json.JsonSerializerOptions Pretty = new(Compact) { WriteIndented = true };
    }
}
