#!/usr/bin/env python3
"""Writes the lobby's background music, assets/sounds/lobby.wav: a four-bar loop (a plucked melody
over a soft bass, 120 beats a minute) that ends where it starts, so it repeats without a seam.
16-bit mono at 11025 Hz, about 180 KB. Plain Python (wave and struct), so the tune is ours."""
import math
import os
import struct
import wave

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "sounds", "lobby.wav")
RATE = 11025
BEAT = 0.5  # seconds

# (semitones above A4, beats); None is a rest. A pentatonic line in C major, two bars a phrase.
MELODY = [
    (3, 1), (7, 1), (10, 1), (7, 1),   (12, 1.5), (10, 0.5), (7, 2),
    (5, 1), (7, 1), (3, 1), (0, 1),    (3, 3), (None, 1),
]
# One bass note a bar: C, A, F, G.
BASS = [-21, -24, -28, -26]


def frequency(semitones):
    return 440.0 * 2 ** (semitones / 12)


def pluck(samples, start, seconds, freq, volume):
    count = int(seconds * RATE)
    for i in range(count):
        t = i / RATE
        envelope = math.exp(-t * 4.5) * min(1.0, t * 200)
        tail = min(1.0, (count - i) / 200)  # no click at the note's end
        wave_value = math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(4 * math.pi * freq * t)
        samples[start + i] += volume * envelope * tail * wave_value


def main():
    bars = len(BASS)
    total = int(bars * 4 * BEAT * RATE)
    samples = [0.0] * total
    at = 0.0
    for note, beats in MELODY:
        if note is not None:
            pluck(samples, int(at * RATE), beats * BEAT, frequency(note), 0.45)
        at += beats * BEAT
    for bar, note in enumerate(BASS):
        pluck(samples, int(bar * 4 * BEAT * RATE), 4 * BEAT, frequency(note), 0.35)
    peak = max(abs(s) for s in samples) or 1.0
    pcm = [int(20000 * s / peak) for s in samples]
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with wave.open(OUT, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(struct.pack("<" + "h" * total, *pcm))
    print("wrote lobby.wav,", total, "samples")


if __name__ == "__main__":
    main()
