using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace CurveKick.Game.Services.Analytics.Delivery;

/// <summary>
/// Analytics events as OTLP log records in the protocol's JSON encoding (OTLP/HTTP with
/// "application/json"). An event becomes one record: its name as the record's event name and body,
/// its parameters as attributes (texts as string values, numbers as double values; the first value
/// of a repeated key, as the dictionary sinks keep it), plus "log.record.uid", the record's id by
/// which a collector drops a repeat. Records are encoded once, when logged, and kept in that form in
/// the delivery queue; a request wraps a batch of them under one resource and scope.
/// </summary>
public static class OtlpLogJson
{
    public const string ContentType = "application/json";
    public const string RecordIdAttribute = "log.record.uid";
    public const string ScopeName = "curvekick.analytics";
    private const int SeverityInfo = 9;

    /// <summary>One event as a single-line JSON log record.</summary>
    public static byte[] EncodeRecord(TempEvent analyticsEvent, DateTimeOffset time, string recordId)
    {
        var buffer = new ArrayBufferWriter<byte>(512 + analyticsEvent.parameters.Count * 64);
        using (var w = new Utf8JsonWriter(buffer))
        {
            string nanos = UnixNanos(time);
            w.WriteStartObject();
            w.WriteString("timeUnixNano", nanos);
            w.WriteString("observedTimeUnixNano", nanos);
            w.WriteNumber("severityNumber", SeverityInfo);
            w.WriteString("severityText", "INFO");
            w.WriteString("eventName", analyticsEvent.key);
            w.WriteStartObject("body");
            w.WriteString("stringValue", analyticsEvent.key);
            w.WriteEndObject();
            w.WriteStartArray("attributes");
            WriteString(w, RecordIdAttribute, recordId);
            var seen = new HashSet<string>(StringComparer.Ordinal) { RecordIdAttribute };
            foreach (var p in analyticsEvent.parameters)
            {
                if (!seen.Add(p.key)) continue;
                if (p.doubleValue is double d) WriteDouble(w, p.key, d);
                else WriteString(w, p.key, p.stringValue);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>An ExportLogsServiceRequest holding <paramref name="records"/> (as <see cref="EncodeRecord"/> made them).</summary>
    public static byte[] EncodeRequest(IReadOnlyList<byte[]> records, string serviceName, string serviceVersion)
    {
        long size = 256;
        foreach (var r in records) size += r.Length + 1;
        var buffer = new ArrayBufferWriter<byte>((int)Math.Min(size, int.MaxValue));
        using var w = new Utf8JsonWriter(buffer);
        w.WriteStartObject();
        w.WriteStartArray("resourceLogs");
        w.WriteStartObject();
        w.WriteStartObject("resource");
        w.WriteStartArray("attributes");
        WriteString(w, "service.name", serviceName);
        WriteString(w, "service.version", serviceVersion);
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteStartArray("scopeLogs");
        w.WriteStartObject();
        w.WriteStartObject("scope");
        w.WriteString("name", ScopeName);
        w.WriteEndObject();
        w.WriteStartArray("logRecords");
        foreach (var r in records) w.WriteRawValue(r, skipInputValidation: true);
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The count of rejected records in an export answer's partial success, 0 when the answer has none
    /// (an empty body is a full success).
    /// </summary>
    public static long RejectedRecords(ReadOnlySpan<byte> responseBody, out string? message)
    {
        message = null;
        if (responseBody.IsEmpty) return 0;
        try
        {
            var reader = new Utf8JsonReader(responseBody);
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("partialSuccess", out var partial)
                || partial.ValueKind != JsonValueKind.Object) return 0;
            if (partial.TryGetProperty("errorMessage", out var m) && m.ValueKind == JsonValueKind.String) message = m.GetString();
            if (!partial.TryGetProperty("rejectedLogRecords", out var r)) return 0;
            // 64-bit counts come as text in the protocol's JSON, some senders write numbers.
            if (r.ValueKind == JsonValueKind.String && long.TryParse(r.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)) return s;
            if (r.ValueKind == JsonValueKind.Number && r.TryGetInt64(out var n)) return n;
        }
        catch (JsonException) { }
        return 0;
    }

    private static string UnixNanos(DateTimeOffset time)
    {
        long ticks = time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
        return ((UInt128)(ulong)Math.Max(0, ticks) * 100).ToString(CultureInfo.InvariantCulture);
    }

    private static void WriteString(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteDouble(Utf8JsonWriter w, string key, double value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        // The protocol's JSON writes the three non-finite doubles as these texts.
        if (double.IsNaN(value)) w.WriteString("doubleValue", "NaN");
        else if (double.IsPositiveInfinity(value)) w.WriteString("doubleValue", "Infinity");
        else if (double.IsNegativeInfinity(value)) w.WriteString("doubleValue", "-Infinity");
        else w.WriteNumber("doubleValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
