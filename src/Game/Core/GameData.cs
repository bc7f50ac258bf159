using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The stored progress: level counters, coins and the two switches. Values load once when the service is
/// created; every later set writes its key at once. Switches are stored as 1 (on) and 2 (off).
/// </summary>
public class GameData : MonoSingleton<GameData>
{
    public const string LevelIndexKey = "LevelIndex";
    private const string LevelTagKey = "LevelTag";
    private const string CoinCountKey = "CoinCount";
    private const string IsVibrationKey = "IsVibration";
    private const string IsSoundsKey = "IsSounds";

    private readonly BindableProperty<int> _levelIndex = new(1);
    private readonly BindableProperty<int> _levelTag = new(0);
    private readonly BindableProperty<int> _coinCount = new(0);
    private readonly BindableProperty<bool> _isVibration = new(true);
    private readonly BindableProperty<bool> _isSounds = new(true);

    public BindableProperty<int> LevelIndex => _levelIndex;
    public BindableProperty<int> LevelTag => _levelTag;
    public BindableProperty<int> CoinCount => _coinCount;
    public BindableProperty<bool> IsVibration => _isVibration;
    public BindableProperty<bool> IsSounds => _isSounds;

    protected override void Awake()
    {
        base.Awake();
        Bind(_levelIndex, LevelIndexKey, 1, 1, "a level index below 1");
        Bind(_levelTag, LevelTagKey, 0, 0, "a negative level");
        Bind(_coinCount, CoinCountKey, 0, 0, "a negative coin count");
        Bind(_isVibration, IsVibrationKey, true);
        Bind(_isSounds, IsSoundsKey, true);
        Debug.Log("GameData Init");
    }

    /// <summary>Adds coins (a reward, a refund); the balance stops at the largest count rather than wrap.</summary>
    public void AddCoins(int amount) => _coinCount.Value = CoinMath.Add(_coinCount.Value, amount);

    private static void Bind(BindableProperty<int> property, string key, int defaultValue, int least, string damage)
    {
        int stored = PlayerPrefs.GetInt(key, defaultValue);
        if (stored < least)
        {
            // No build writes such a value: the file was edited or damaged. Play on from the nearest sound value.
            Debug.LogError($"Stored \"{key}\" is {stored}, {damage}; it is damaged and set to {least}.");
            PlayerPrefs.SetInt(key, least);
            stored = least;
        }
        property.Value = stored;
        property.OnValueChanged += v => PlayerPrefs.SetInt(key, v);
    }

    private static void Bind(BindableProperty<bool> property, string key, bool defaultValue)
    {
        // Only a stored 1 reads as on, so a damaged or zero value switches the feature off.
        property.Value = PlayerPrefs.GetInt(key, EncodeBool(defaultValue)) == 1;
        property.OnValueChanged += v => PlayerPrefs.SetInt(key, EncodeBool(v));
    }

    private static int EncodeBool(bool value) => value ? 1 : 2;
}
