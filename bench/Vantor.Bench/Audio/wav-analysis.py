#!/usr/bin/env python3
"""Reads a 16-bit stereo WAV written by `Vantor --audio-out` and prints, every 0.25 s, the engine's fundamental
frequency (autocorrelation pitch of the low band) and the energy of the high band where the afterburner's roar
sits; with a trace CSV (time, revs, jets) from the same run it also prints the correlation between pitch and revs
and when the high band wakes relative to the jets. Standard library only.
Usage: wav-analysis.py FILE.wav [TRACE.csv]"""
import cmath, csv, math, struct, sys, wave

def read(path):
    with wave.open(path, 'rb') as w:
        assert w.getsampwidth() == 2 and w.getnchannels() == 2, 'expects 16-bit stereo'
        rate = w.getframerate()
        raw = w.readframes(w.getnframes())
    pcm = struct.unpack('<%dh' % (len(raw) // 2), raw)
    return rate, [(pcm[i] + pcm[i + 1]) / 65536.0 for i in range(0, len(pcm), 2)]

def fft(x):
    n = len(x)
    if n == 1:
        return x
    even, odd = fft(x[0::2]), fft(x[1::2])
    t = [cmath.exp(-2j * math.pi * k / n) * odd[k] for k in range(n // 2)]
    return [even[k] + t[k] for k in range(n // 2)] + [even[k] - t[k] for k in range(n // 2)]

def pitch(block, rate, low=30.0, high=450.0):
    """Fundamental by the harmonic product spectrum (magnitudes at f, 2f, 3f, 4f multiplied), Hann window."""
    n = len(block)
    mean = sum(block) / n
    mags = [abs(c) for c in fft([complex((v - mean) * (0.5 - 0.5 * math.cos(2 * math.pi * i / n))) for i, v in enumerate(block)])[: n // 2]]
    bin_hz = rate / n
    best, best_score, total = 0.0, 0.0, 0.0
    for b in range(int(low / bin_hz), int(high / bin_hz) + 1):
        score = 1.0
        for k in range(1, 5):
            kb = b * k
            score *= max(mags[kb - 1:kb + 2]) if kb + 1 < len(mags) else 0.0
        total += score
        if score > best_score:
            best, best_score = b * bin_hz, score
    return best, (best_score / total if total > 0 else 0.0)

def main():
    rate, mono = read(sys.argv[1])
    # Down to 6 kHz for the pitch (the engine's fundamental is well below 600 Hz); the high band from the full rate.
    step = max(1, rate // 6000)
    low_rate = rate / step
    low = [sum(mono[i:i + step]) / step for i in range(0, len(mono) - step, step)]
    hop, size = int(low_rate * 0.25), 2048
    rows = []
    for start in range(0, len(low) - size, hop):
        t = start / low_rate
        f0, clarity = pitch(low[start:start + size], low_rate)
        a = int(t * rate)
        seg = mono[a:a + int(rate * 0.05)]
        diff = [seg[i] - seg[i - 1] for i in range(1, len(seg))]
        high = math.sqrt(sum(d * d for d in diff) / max(1, len(diff)))
        rows.append((t, f0, clarity, high))
    trace = None
    if len(sys.argv) > 2:
        with open(sys.argv[2]) as f:
            trace = [(float(r['time']), float(r['revs']), float(r['jets']), float(r.get('afterburner') or 0)) for r in csv.DictReader(f)]
    def at(t):
        return min(trace, key=lambda r: abs(r[0] - t)) if trace else None
    print('time_s  pitch_hz  clarity  high_band' + ('  revs  jets' if trace else ''))
    for t, f0, c, h in rows:
        extra = ''
        if trace:
            _, revs, jets, _ = at(t)
            extra = '  %.3f  %.0f' % (revs, jets)
        print('%6.2f  %8.1f  %7.2f  %9.4f%s' % (t, f0, c, h, extra))
    if trace:
        # The low-revs clips play at pitch 1 + 5 revs times the car's engine note, the high-revs ones a shade above.
        pairs = [(f0, 1 + 5 * at(t)[1]) for t, f0, c, h in rows if f0 > 0]
        if len(pairs) > 2:
            mx = sum(p[0] for p in pairs) / len(pairs); my = sum(p[1] for p in pairs) / len(pairs)
            cov = sum((p[0] - mx) * (p[1] - my) for p in pairs)
            sx = math.sqrt(sum((p[0] - mx) ** 2 for p in pairs)); sy = math.sqrt(sum((p[1] - my) ** 2 for p in pairs))
            print('pitch vs (1 + 5 revs): correlation %.3f over %d windows; pitch / (1 + 5 revs) median %.1f Hz (the engine note)' %
                  (cov / (sx * sy) if sx and sy else 0.0, len(pairs), sorted(p[0] / p[1] for p in pairs)[len(pairs) // 2]))
        # Jets: the afterburner loop is broadband noise whose volume rises with the flame's throttle. For each
        # time the jets come on, the mix's loudness (RMS, 50 ms windows) from 0.2 s before to 0.6 s after.
        # Loudness alone hides it under the engine, so the measure is the spectral flatness of 100..1500 Hz
        # (geometric over arithmetic mean of the power spectrum, 85 ms windows): near 0 for the engine's
        # harmonics, higher when the roar's noise fills the gaps between them.
        def rms(t0):
            a = int(t0 * low_rate)
            seg = low[max(0, a):max(0, a) + 512]
            if len(seg) < 512:
                return 0.0
            m = sum(seg) / 512
            power = [abs(c) ** 2 for c in fft([complex((v - m) * (0.5 - 0.5 * math.cos(2 * math.pi * i / 512))) for i, v in enumerate(seg)])[:256]]
            band = [p + 1e-12 for k, p in enumerate(power) if 100 <= k * low_rate / 512 <= 1500]
            return math.exp(sum(math.log(p) for p in band) / len(band)) / (sum(band) / len(band))
        # Onsets after at least half a second without jets (the bot also pulses them).
        onsets = [trace[i][0] for i in range(30, len(trace)) if trace[i][2] > 0 and all(r[2] <= 0 for r in trace[i - 30:i])]
        for t_on in onsets:
            before = rms(t_on - 0.2)
            after = [rms(t_on + d / 20.0) for d in range(0, 13)]
            rise = next((d / 20.0 for d, v in enumerate(after) if v > 1.25 * before), None)
            print('jets on at %.2f s: noise 0.2 s before %.4f; after +0.0..+0.6 s: %s; first 25 %% above at +%s s' %
                  (t_on, before, ' '.join('%.4f' % v for v in after[::2]), '%.2f' % rise if rise is not None else ' never'))
        ab = [(rms(t), at(t)[3]) for t in [i * 0.05 for i in range(int(len(mono) / rate / 0.05))]]
        mx = sum(p[0] for p in ab) / len(ab); my = sum(p[1] for p in ab) / len(ab)
        cov = sum((p[0] - mx) * (p[1] - my) for p in ab)
        sx = math.sqrt(sum((p[0] - mx) ** 2 for p in ab)); sy = math.sqrt(sum((p[1] - my) ** 2 for p in ab))
        print('noise vs afterburner throttle: correlation %.3f over %d windows' % (cov / (sx * sy) if sx and sy else 0.0, len(ab)))

if __name__ == '__main__':
    main()
