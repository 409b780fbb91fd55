/*
 * Replays the JSON token by token with a stack of the open containers, compares that stack with
 * the target path at each value, and turns the byte offset of the first match into a line number.
 * LineOf keeps the stack current and Matches only reads it. The result is null when the path is
 * absent or the JSON breaks before it is reached.
 */
using System.Text.Json;

namespace CurveKick.Engine.Resources;

/// <summary>Finds the line of a value in a JSON file by its path; only needed when reporting an error.</summary>
internal static class JsonLineLocator
{
    private sealed class Frame
    {
        public bool IsArray;
        /// <summary>
        /// Elements begun so far, including the current one, so the current index is Count - 1.
        /// </summary>
        public int Count;
        public string? Property;
    }

    public static int? LineOf(ReadOnlySpan<byte> json, JsonPath path)
    {
        var target = path.Segments();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var stack = new List<Frame>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        stack[^1].Property = reader.GetString();
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        continue;
                }
                // Counted before matching: at the third element Count becomes 3, which matches
                // index 2.
                if (stack.Count > 0 && stack[^1].IsArray) stack[^1].Count++;
                // Tested before a container pushes its own frame, so an object or array is
                // reported at its opening bracket, and an empty path matches the root value.
                if (Matches(stack, target)) return LineAt(json, (int)reader.TokenStartIndex);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    stack.Add(new Frame { IsArray = reader.TokenType == JsonTokenType.StartArray });
            }
        }
        catch (JsonException)
        {
            // Unreadable past this point: no line to report.
        }
        return null;
    }

    private static bool Matches(List<Frame> stack, List<object> target)
    {
        if (stack.Count != target.Count) return false;
        for (int i = 0; i < stack.Count; i++)
        {
            var f = stack[i];
            bool same = f.IsArray ? target[i] is int n && n == f.Count - 1 : target[i] is string s && s == f.Property;
            if (!same) return false;
        }
        return true;
    }

    /// <summary>
    /// Lines are 1-based: with two newlines before the offset the result is 3. An offset past the
    /// end counts the whole text.
    /// </summary>
    internal static int LineAt(ReadOnlySpan<byte> json, int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < json.Length; i++) if (json[i] == (byte)'\n') line++;
        return line;
    }
}
