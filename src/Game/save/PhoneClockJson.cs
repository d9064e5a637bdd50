using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// The snapshot's form of the PX refresh moment, the phone's clock: written as the store writes it, with the offset
/// of the store's times (see <see cref="PXRefresh.Text"/>); read back marked local, the phone's own clock, which
/// no offset moves. A text without an offset is an older build's instant of the backup's offset, read as the
/// snapshot reads every date and moved with the others before it goes onto the clock.
/// </summary>
internal sealed class PhoneClockJson : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("the PX refresh moment is no text");
        }
        if (PXRefresh.TryRead(reader.GetString()!, out var clock))
        {
            return DateTime.SpecifyKind(clock, DateTimeKind.Local);
        }
        if (!reader.TryGetDateTime(out var older))
        {
            throw new JsonException("the PX refresh moment is no date and time");
        }
        return older;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(PXRefresh.Text(value));
    }
}
