/*
 * Maps a tightness to a layout value by linear interpolation between two ends, and reads and
 * writes that pair as JSON. The attribute on the struct makes the serializer use the nested
 * converter wherever a Span occurs.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CurveKick.StageForge.Recipes;

/// <summary>
/// A layout value that follows a template's tightness: <see cref="Loose"/> at tightness 0,
/// <see cref="Tight"/> at 1, straight in between. Written as <c>[loose, tight]</c>, or one number for both.
/// </summary>
[JsonConverter(typeof(SpanConverter))]
public readonly record struct Span(float Loose, float Tight)
{
    /// <summary>
    /// Tight may be smaller than Loose: with (4, 2), tightness 0.25 gives 4 - 2 * 0.25 = 3.5.
    /// Tightness outside 0 to 1 is clamped, so 1.5 gives 2.
    /// </summary>
    public float At(float tightness) => Loose + (Tight - Loose) * Math.Clamp(tightness, 0f, 1f);

    private sealed class SpanConverter : JsonConverter<Span>
    {
        public override Span Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                float v = reader.GetSingle();
                return new Span(v, v);
            }
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a number or [loose, tight]");
            reader.Read();
            float loose = reader.GetSingle();
            reader.Read();
            float tight = reader.GetSingle();
            // Steps onto the closing bracket and stops there, as a converter must end on the last
            // token of its value; a third number fails the check below.
            reader.Read();
            if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("expected [loose, tight]: two numbers");
            return new Span(loose, tight);
        }

        /// <summary>
        /// Writes the array form even when both ends are equal, so a span read from 3 is written as
        /// [3,3].
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Span value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.Loose);
            writer.WriteNumberValue(value.Tight);
            writer.WriteEndArray();
        }
    }
}
