using System.Text.Json;

namespace Vantor.Game;

/// <summary>The world-time answer of the game server. Only <see cref="unixtime"/> is used; the other keys are
/// those of the common world-time record and are carried as they come.</summary>
public class WorldTimeResponse
{
    public string abbreviation = "";
    public string client_ip = "";
    public string datetime = "";
    public int day_of_week;
    public int day_of_year;
    public bool dst;
    public JsonElement dst_from;
    public int dst_offset;
    public JsonElement dst_until;
    public int raw_offset;
    public string timezone = "";
    /// <summary>The server's current time in Unix seconds.</summary>
    public long unixtime;
    public string utc_datetime = "";
    public string utc_offset = "";
    public int week_number;
}
