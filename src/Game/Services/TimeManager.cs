using System.Collections;
using System.Globalization;
using System.Text;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>
/// Fetches the date and time from the studio's time server when it starts and whenever the menu asks,
/// and keeps the last reply for readers. The server's address is a setting (QUARRY_TIME_URL): an https
/// address, or an http one on this machine (a local or test server); without one, every fetch fails as it
/// does offline. The reply is "month-day-year/hour:minute:second".
/// </summary>
public class TimeManager : Behaviour
{
    public const string UrlVariable = "QUARRY_TIME_URL";

    public const string UserAgent = "Mozilla/5.0 (Windows NT 10.0; WOW64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/55.0.2883.87 Safari/537.36";

    /// <summary>A time reply is a short line; anything longer is not one.</summary>
    public const int MaxReplyBytes = 4096;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "the long-lived time service is found through its first instance; later copies remove themselves")]
    public static TimeManager? myinstance;

    /// <summary>The time server's address.</summary>
    public string url = "";

    /// <summary>The last reply, whole, and its date and time parts.</summary>
    public string TimeData = "", CurrentDate = "", CurrentTime = "";

    /// <summary>The last request succeeded.</summary>
    public bool NetConnect;

    /// <summary>Sent with every request.</summary>
    public Dictionary<string, string> headers = new();

    public int Month, Day, Year, Hour, Minute, Seconds;

    protected override void OnCreate()
    {
        if (myinstance == null || myinstance.IsDestroyed) myinstance = this;
        else if (myinstance != this)
        {
            SceneObject.Destroy();
            return;
        }
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnFirstFrame()
    {
        headers["User-Agent"] = UserAgent;
        StartRoutine(GetTime());
    }

    // ---- the fetch ---------------------------------------------------------------------------------

    /// <summary>Asks the server for the time (a POST whose body is the address itself) and reads the reply into the fields.</summary>
    public IEnumerator GetTime()
    {
        Task<HttpReply> request = Request();
        yield return Wait.Until(() => request.IsCompleted);
        HttpReply reply = request.IsCompletedSuccessfully ? request.Result : HttpReply.Failed("the request failed outright");
        if (!reply.IsSuccess)
        {
            NetConnect = false;
            yield break;
        }
        NetConnect = true;
        TimeData = Encoding.UTF8.GetString(reply.Body);
        ReadReply(TimeData);
    }

    private Task<HttpReply> Request()
    {
        Uri? address = ServerAddress(url);
        if (address == null) return Task.FromResult(HttpReply.Failed("no time server"));
        try
        {
            return PlatformServices.Http.PostAsync(address, Encoding.UTF8.GetBytes(url), headers, MaxReplyBytes);
        }
        catch (Exception e)
        {
            return Task.FromResult(HttpReply.Failed(e.Message));
        }
    }

    /// <summary>The server's address from <paramref name="setting"/>: https anywhere, http only on this machine; null (with a log line for a bad one) otherwise.</summary>
    internal static Uri? ServerAddress(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return null;
        if (Uri.TryCreate(setting.Trim(), UriKind.Absolute, out Uri? address)
            && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback)))
            return address;
        Log.Error($"The time server's address '{setting}' is neither an https address nor an http one on this machine; the time is not fetched.");
        return null;
    }

    /// <summary>
    /// Reads "month-day-year/hour:minute:second". The reading stops at the first piece that is missing or
    /// not a whole number; the values read before it keep their new values. A reply without "/" leaves the
    /// time part as it was.
    /// </summary>
    internal void ReadReply(string reply)
    {
        string[] halves = reply.Split('/');
        CurrentDate = halves[0];
        if (halves.Length > 1) CurrentTime = halves[1];
        string[] date = CurrentDate.Split('-');
        if (!Read(date, 0, ref Month) || !Read(date, 1, ref Day) || !Read(date, 2, ref Year)) return;
        string[] time = CurrentTime.Split(':');
        if (!Read(time, 0, ref Hour) || !Read(time, 1, ref Minute)) return;
        Read(time, 2, ref Seconds);
    }

    private static bool Read(string[] pieces, int index, ref int field)
    {
        if (index >= pieces.Length || !int.TryParse(pieces[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return false;
        field = value;
        return true;
    }

    // ---- readers -----------------------------------------------------------------------------------

    public bool IsNetConnect() => NetConnect;
    public string GetCurrentTimeNow() => CurrentTime;
    public int GetMonthNow() => Month;
    public int GetDayNow() => Day;
    public int GetYearNow() => Year;
    public int GetHour() => Hour;
    public int GetMinute() => Minute;
    public int GetSecond() => Seconds;

    /// <summary>Month, day and year written one after the other and read as one number (3, 7, 2024 give 372024); 0, with a log line, when that is no 32-bit number.</summary>
    public int GetCurrentDateNow()
    {
        string digits = Month.ToString(CultureInfo.InvariantCulture) + Day.ToString(CultureInfo.InvariantCulture) + Year.ToString(CultureInfo.InvariantCulture);
        if (int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int date)) return date;
        Log.Error($"The server's date {Month}-{Day}-{Year} does not make one number ({digits}); 0 is read instead.");
        return 0;
    }
}
