namespace MofuruReversi.Online;

/// <summary>
/// Knuth's subtractive generator in the exact variant both peers of an online card game run, so
/// one seed gives both the same sequence. Seeds s and −s give the same sequence; the least
/// 32-bit value seeds like the greatest. Arithmetic wraps in 32 bits, as the peers' does.
/// </summary>
public sealed class SeedDefinedRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp;

    public SeedDefinedRandom(int seed)
    {
        unchecked
        {
            var subtraction = seed == int.MinValue ? MBIG : Math.Abs(seed);
            var mj = MSEED - subtraction;
            _seedArray[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                _seedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0)
                {
                    mk += MBIG;
                }

                mj = _seedArray[ii];
            }

            for (var k = 1; k < 5; k++)
            {
                for (var i = 1; i < 56; i++)
                {
                    _seedArray[i] -= _seedArray[1 + ((i + 30) % 55)];
                    if (_seedArray[i] < 0)
                    {
                        _seedArray[i] += MBIG;
                    }
                }
            }
        }

        _inext = 0;
        _inextp = 21;
    }

    /// <summary>The next value, in 0 … 2147483646.</summary>
    public int Next()
    {
        unchecked
        {
            if (++_inext >= 56)
            {
                _inext = 1;
            }

            if (++_inextp >= 56)
            {
                _inextp = 1;
            }

            var value = _seedArray[_inext] - _seedArray[_inextp];
            if (value == MBIG)
            {
                value--;
            }

            if (value < 0)
            {
                value += MBIG;
            }

            _seedArray[_inext] = value;
            return value;
        }
    }
}
