namespace MofuruReversi.Framework.Util;

/// <summary>
/// A countdown fed by the caller's frame time. Once expired it stays expired until it is
/// started again or reset.
/// </summary>
public sealed class Timer
{
    private float _accumTime;
    private float _expireTime;
    private bool _isExpire;

    public bool isStart { get; private set; }

    /// <summary>Seconds counted since <see cref="start"/>.</summary>
    public float ElapsedTime => _accumTime;

    public void init()
    {
        _accumTime = 0;
        _expireTime = 0;
        _isExpire = false;
        isStart = false;
    }

    public void start(float expireTime)
    {
        _accumTime = 0;
        _isExpire = false;
        isStart = true;
        _expireTime = expireTime;
    }

    /// <returns>true once more than the limit has been counted.</returns>
    public bool update(float elapseTime)
    {
        if (!isStart) return false;
        _accumTime += elapseTime;
        if (_accumTime > _expireTime) _isExpire = true;
        return _isExpire;
    }

    public bool isExpired() => _isExpire;
}
