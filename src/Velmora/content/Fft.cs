/*
 * Reorders the array by bit-reversed index, then merges blocks of doubling length in place. The
 * result is unscaled: n ones give n in bin 0.
 */
using System.Numerics;

namespace Velmora.Content;

/// <summary>In-place radix-2 FFT for measuring rendered sound; the length must be a power of two.</summary>
internal static class Fft
{
    public static void Transform(Complex[] data)
    {
        int n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            // j is i with its bits reversed (for n = 8, 1 pairs with 4); testing i < j stops a
            // pair being swapped back.
            if (i < j)
                (data[i], data[j]) = (data[j], data[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            Complex wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            int half = len / 2;
            for (int i = 0; i < n; i += len)
            {
                Complex w = Complex.One;
                for (int k = 0; k < half; k++)
                {
                    // Both inputs are read before either slot is overwritten.
                    Complex u = data[i + k], v = data[i + k + half] * w;
                    data[i + k] = u + v;
                    data[i + k + half] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
