#!/usr/bin/env python3
"""Riff notes against the backing track's sixteenth grid, measured from a headless --audio-out mix.

  measure.py MIX.wav ASSETS_DIR RIFF_START [NOTES] [SECTION_SECONDS]

ASSETS_DIR is what `velmora export-assets` wrote. The backing clip is found in the mix (before
RIFF_START, where it plays alone) and taken out; what is left is the bass. Note onsets are placed to the
sample by matching the first 25 ms of the note clips (only those named in NOTES, comma separated, when
given), then compared with the clip's sixteenth grid. Needs numpy.
"""
import glob
import os
import sys
import wave

import numpy as np

R = 48000
MS = 1000.0 / R
SEMI = {'C': 0, 'Ch': 1, 'D': 2, 'Dh': 3, 'E': 4, 'F': 5, 'Fh': 6, 'G': 7, 'Gh': 8, 'A': 9, 'Ah': 10, 'B': 11}


def freq(name):
    return 440.0 * 2 ** ((12 * (int(name[-1]) + 1) + SEMI[name[:-1]] - 69) / 12.0)


def read_wav(path):
    w = wave.open(path)
    channels, width, frames = w.getnchannels(), w.getsampwidth(), w.getnframes()
    data = w.readframes(frames)
    x = np.frombuffer(data, '<i2').astype(np.float64) / 32768.0 if width == 2 else np.frombuffer(data, '<i4').astype(np.float64) / 2147483648.0
    return x[0::channels]


def main():
    mix_path, assets, riff_start = sys.argv[1], sys.argv[2], float(sys.argv[3])
    only = sys.argv[4].split(',') if len(sys.argv) > 4 and sys.argv[4] else None
    section = float(sys.argv[5]) if len(sys.argv) > 5 else 0
    mix = np.fromfile(mix_path, '<f4', offset=58)[0::2].astype(np.float64)
    clip = read_wav(os.path.join(assets, 'Audio/BackgroundMusic/Background_1.wav'))
    n = len(clip)

    # The backing clip's phase by cross-correlation where it plays alone, its level by least squares.
    a, b = int((riff_start - 0.6) * R), int((riff_start - 0.05) * R)
    seg = mix[a:b]
    ext = np.concatenate([clip, clip[:len(seg)]])
    size = 1 << int(np.ceil(np.log2(len(ext) + len(seg))))
    c = np.fft.irfft(np.fft.rfft(ext, size) * np.conj(np.fft.rfft(seg, size)), size)[:n]
    start = a - int(np.argmax(c))
    ref = clip[(np.arange(len(mix)) - start) % n]
    gain = np.dot(seg, ref[a:b]) / np.dot(ref[a:b], ref[a:b])
    res = mix - gain * ref
    print("backing clip %d frames at phase %d, gain %.4f; what is left before the riff: %.1e rms (the track %.1e)"
          % (n, start % n, gain, np.sqrt(np.mean(res[a:b] ** 2)), np.sqrt(np.mean(seg ** 2))))

    # Candidates: bursts of high frequencies.
    hp = np.zeros_like(res)
    hp[2:] = res[2:] - 2 * res[1:-1] + res[:-2]
    hop = 48
    nwin = len(hp) // hop
    e = np.add.reduceat(hp[:nwin * hop] ** 2, np.arange(0, nwin * hop, hop))
    cand = []
    i = max(60, int(riff_start * R) // hop - 10)
    while i < nwin - 3:
        if e[i] > 30 * (np.median(e[i - 50:i - 2]) + 1e-14) and e[i] > 1e-9:
            cand.append((i - 2) * hop)
            i += 6
        else:
            i += 1

    T, W, S = int(0.025 * R), int(0.03 * R), int(0.012 * R)
    names, heads, starts = [], [], []
    for p in sorted(glob.glob(os.path.join(assets, 'Audio/Light/*.wav'))):
        name = os.path.basename(p)[:-4]
        if only and name not in only:
            continue
        x = read_wav(p)
        nz = int(np.flatnonzero(np.abs(x) > 0)[0])
        names.append(name)
        heads.append(x[nz:nz + T])
        starts.append(nz)
    nf = 4096
    tf = np.array([np.conj(np.fft.rfft(h, nf)) for h in heads])
    tnorm = np.array([np.sqrt(np.dot(h, h)) for h in heads])
    onsets, labels, amps = [], [], []
    for c0 in cand:
        lo = c0 - W
        if lo < 0 or lo + W + S + T > len(res):
            continue
        win = res[lo:lo + W + S + T]
        lags = len(win) - T + 1
        corr = np.fft.irfft(np.fft.rfft(win, nf)[None, :] * tf, nf)[:, :lags]
        cs = np.concatenate([[0.0], np.cumsum(win ** 2)])
        r = corr / ((np.sqrt(cs[T:T + lags] - cs[:lags]) + 1e-20)[None, :] * tnorm[:, None])
        near = r[:, W - S:W + S]
        j, k = np.unravel_index(int(np.argmax(near)), near.shape)
        k += W - S
        if r[j, k] <= 0.8:
            continue
        # A note matches its own later periods too: go back to the first period that still fits.
        q = int(round(R / freq(names[j])))
        while k - q >= 0 and r[j, k - q] > 0.75 and corr[j, k - q] > 0.75 * corr[j, k]:
            k -= q
        o = lo + k - starts[j]
        # At a real onset the period before holds none of the note.
        head = heads[j][:q]
        if np.dot(res[o - q:o], head) > 0.5 * np.dot(res[o:o + q], head):
            continue
        if onsets and abs(o - onsets[-1]) < 0.02 * R:
            continue
        amps.append(np.dot(res[o:o + T], heads[j]) / tnorm[j] ** 2)
        onsets.append(o)
        labels.append(names[j])
    # Every note plays its clip at one level; a clip fitting another note's sound does so at a wrong one.
    level = np.median(amps)
    keep = [i for i, v in enumerate(amps) if 0.75 * level < v < 1.5 * level]
    onsets = np.array([onsets[i] for i in keep])
    labels = [labels[i] for i in keep]
    grid = n / 64.0
    dev = (onsets - start) - np.round((onsets - start) / grid) * grid
    t = onsets / R
    print("%d note onsets over %.0f s (note level %.3f); off the sixteenth grid: worst %.3f ms, mean %.4f ms, sd %.4f ms"
          % (len(onsets), t[-1] - t[0], level, np.abs(dev).max() * MS, dev.mean() * MS, dev.std() * MS))
    first, last = dev[t < t[0] + 60], dev[t > t[-1] - 60]
    print("first minute: mean %.4f ms, worst %.3f ms (%d notes); last minute: mean %.4f ms, worst %.3f ms (%d notes); drift %.4f ms"
          % (first.mean() * MS, np.abs(first).max() * MS, len(first), last.mean() * MS, np.abs(last).max() * MS, len(last),
             (last.mean() - first.mean()) * MS))
    off = np.abs(dev) > R / 1000
    print("notes more than 1 ms off the grid: %d" % off.sum())
    for i in np.flatnonzero(off)[:12]:
        print("  %.3f s %s %+.2f ms" % (t[i], labels[i], dev[i] * MS))
    if section > 0:
        print("notes per section of %g s:" % section, [int(((t >= s) & (t < s + section)).sum()) for s in np.arange(riff_start, t[-1], section)])
    return 0 if not off.any() else 1


if __name__ == '__main__':
    sys.exit(main())
