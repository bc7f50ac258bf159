using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Management;

/// <summary>
/// The roster of collected girls: four stored girl texts, oldest first. A full roster drops its oldest girl
/// when a new one arrives; placing a girl on a spot takes the oldest out.
/// </summary>
public class PetManager : MonoSingleton<PetManager>
{
    public const string GirlCntOne = "GirlCntOne";
    public const string GirlCntTwo = "GirlCntTwo";
    public const string GirlCntThree = "GirlCntThree";
    public const string GirlCntFour = "GirlCntFour";

    private static readonly string[] Slots = { GirlCntOne, GirlCntTwo, GirlCntThree, GirlCntFour };

    // Last text checked per slot, so that a damaged slot is reported once and a per-frame IsExistGirl stays cheap.
    private readonly string?[] _checkedText = new string?[4];
    private readonly bool[] _checkedValid = new bool[4];

    // Each slot's follower looks, read into girls the roster keeps: placing a girl moves every text one slot on,
    // and the texts are found again in their new slots instead of being read into new girls. These girls are only
    // handed to the followers' looks, which keep nothing of them.
    private readonly string?[] _parsedText = new string?[4];
    private readonly GirlData[] _parsed = { new(), new(), new(), new() };

    // The roster as read for a change: one kept array, since placing a girl reads and rewrites it.
    private readonly string[] _roster = new string[4];

    public GirlSetting? girl1;
    public GirlSetting? girl2;
    public GirlSetting? girl3;
    public GirlSetting? girl4;

    /// <summary>Hides every follower; when opening, shows one per occupied roster slot with her looks, next to the character.</summary>
    public void OpenPet(bool bOpen)
    {
        for (int k = 0; k < Slots.Length; k++) Follower(k)?.gameObject.SetActive(false);
        if (!bOpen) return;
        for (int k = 0; k < Slots.Length; k++)
        {
            var text = PlayerPrefs.GetString(Slots[k]);
            var follower = Follower(k);
            if (text.Length == 0 || follower is null) continue;
            var data = Parsed(k, text);
            if (data is null) continue;
            follower.gameObject.SetActive(true);
            follower.UpdateGirlData(data);
            follower.GetComponent<PetFollow>()?.SetPos();
        }
    }

    private GirlSetting? Follower(int k) => k switch { 0 => girl1, 1 => girl2, 2 => girl3, _ => girl4 };

    /// <summary>Pushes a girl text as the newest girl of the roster.</summary>
    public void SetGirlData(string str)
    {
        if (str is null || !GirlData.IsGirlText(str))
        {
            Debug.LogError($"Girl text \"{str}\" is not a girl record; the roster is left unchanged.");
            return;
        }
        var roster = ReadRoster(out int count);
        if (count == Slots.Length)
        {
            // Full: the oldest girl makes room.
            Array.Copy(roster, 1, roster, 0, Slots.Length - 1);
            count--;
        }
        roster[count++] = str;
        WriteRoster(roster, count);
    }

    /// <summary>Takes the oldest girl out of the roster; null when it is empty.</summary>
    public GirlData? GetGirlData()
    {
        var oldest = new GirlData();
        return TakeOldest(oldest) ? oldest : null;
    }

    /// <summary>
    /// Takes the oldest girl out of the roster into <paramref name="into"/> (a girl the caller owns); false, with
    /// <paramref name="into"/> unchanged, when the roster is empty.
    /// </summary>
    public bool TakeOldest(GirlData into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var roster = ReadRoster(out int count);
        if (count == 0 || !into.TryRead(roster[0])) return false;
        Array.Copy(roster, 1, roster, 0, Slots.Length - 1);
        WriteRoster(roster, count - 1);
        return true;
    }

    /// <summary>True when at least one girl waits in the roster.</summary>
    public bool IsExistGirl()
    {
        for (int i = 0; i < Slots.Length; i++)
            if (IsValidSlot(i, PlayerPrefs.GetString(Slots[i]))) return true;
        return false;
    }

    private GirlData? Parsed(int slot, string text)
    {
        if (_parsedText[slot] is { } held && (ReferenceEquals(held, text) || held == text)) return _parsed[slot];
        for (int j = 0; j < _parsedText.Length; j++)
        {
            if (j == slot || _parsedText[j] is not { } other || !(ReferenceEquals(other, text) || other == text)) continue;
            // The text moved slots: its girl moves with it, and this slot's girl takes the other's place.
            (_parsedText[slot], _parsedText[j]) = (other, _parsedText[slot]);
            (_parsed[slot], _parsed[j]) = (_parsed[j], _parsed[slot]);
            return _parsed[slot];
        }
        if (_parsed[slot].TryRead(text))
        {
            _parsedText[slot] = text;
            return _parsed[slot];
        }
        _parsedText[slot] = null;
        Debug.LogError($"Girl text \"{text}\" is not a girl record; treated as empty.");
        return null;
    }

    /// <summary>Parses one girl text; null (with an error line) when it is not a girl record.</summary>
    public GirlData? GetData(string value)
    {
        if (GirlData.TryParse(value, out var data)) return data;
        Debug.LogError($"Girl text \"{value}\" is not a girl record; treated as empty.");
        return null;
    }

    /// <summary>The girl stored under one roster key without taking her out; null when the slot is empty or damaged.</summary>
    public GirlData? GetSlotData(string key)
    {
        int slot = Array.IndexOf(Slots, key);
        if (slot < 0)
        {
            Debug.LogError($"\"{key}\" is not a roster key.");
            return null;
        }
        var text = PlayerPrefs.GetString(key);
        return IsValidSlot(slot, text) && GirlData.TryParse(text, out var data) ? data : null;
    }

    /// <summary>The usable girl texts in roster order; damaged slots are skipped.</summary>
    private string[] ReadRoster(out int count)
    {
        var roster = _roster;
        count = 0;
        for (int i = 0; i < Slots.Length; i++)
        {
            var text = PlayerPrefs.GetString(Slots[i]);
            if (IsValidSlot(i, text)) roster[count++] = text;
        }
        for (int i = count; i < roster.Length; i++) roster[i] = "";
        return roster;
    }

    private void WriteRoster(string[] roster, int count)
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            var text = i < count ? roster[i] : "";
            // Unchanged slots are left alone; a damaged text is only replaced when the roster moves past it.
            if (PlayerPrefs.GetString(Slots[i]) != text) PlayerPrefs.SetString(Slots[i], text);
        }
    }

    private bool IsValidSlot(int slot, string text)
    {
        if (text.Length == 0) return false;
        if (ReferenceEquals(_checkedText[slot], text) || _checkedText[slot] == text) return _checkedValid[slot];
        bool valid = GirlData.IsGirlText(text);
        _checkedText[slot] = text;
        _checkedValid[slot] = valid;
        if (!valid) Debug.LogError($"Stored girl text under \"{Slots[slot]}\" does not parse (\"{text}\"); the slot is treated as empty.");
        return valid;
    }
}
