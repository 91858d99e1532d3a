#!/usr/bin/env python3
"""Cuts a stretch out of a WAV file the game wrote with --audio-out (any PCM WAV), with short fades at both ends.

    python3 tools/audio/cut_wav.py IN.wav OUT.wav START_SECONDS END_SECONDS

Only the standard library: the docs' sound sample is made with it from a seeded headless run.
"""
import array
import sys
import wave

FADE_SECONDS = 0.05


def main(argv):
    if len(argv) != 5:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    source, target, start, end = argv[1], argv[2], float(argv[3]), float(argv[4])
    with wave.open(source, "rb") as w:
        if w.getsampwidth() != 2:
            print(f"{source}: only 16-bit files", file=sys.stderr)
            return 2
        rate, channels = w.getframerate(), w.getnchannels()
        first = max(0, int(start * rate))
        last = min(w.getnframes(), int(end * rate))
        if last <= first:
            print(f"{source}: nothing between {start} s and {end} s", file=sys.stderr)
            return 2
        w.setpos(first)
        samples = array.array("h", w.readframes(last - first))
    fade = min(int(FADE_SECONDS * rate), (last - first) // 2)
    frames = len(samples) // channels
    for i in range(fade):
        for c in range(channels):
            samples[i * channels + c] = int(samples[i * channels + c] * i / fade)
            j = (frames - 1 - i) * channels + c
            samples[j] = int(samples[j] * i / fade)
    with wave.open(target, "wb") as out:
        out.setnchannels(channels)
        out.setsampwidth(2)
        out.setframerate(rate)
        out.writeframes(samples.tobytes())
    print(f"{target}: {frames / rate:.2f} s from {start} s of {source}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
