#!/usr/bin/env python3
"""Writes the buttons' click sound, assets/sounds/click.wav: 60 ms of a falling 1.4 kHz tone,
16-bit mono at 22050 Hz. Plain Python (wave and struct), so the sound is ours."""
import math
import os
import struct
import wave

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "sounds", "click.wav")
RATE = 22050
SECONDS = 0.06


def main():
    frames = int(RATE * SECONDS)
    samples = []
    for i in range(frames):
        t = i / RATE
        envelope = math.exp(-t * 70)
        pitch = 1400 - 600 * (i / frames)
        samples.append(int(20000 * envelope * math.sin(2 * math.pi * pitch * t)))
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with wave.open(OUT, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(struct.pack("<" + "h" * frames, *samples))
    print("wrote click.wav,", frames, "samples")


if __name__ == "__main__":
    main()
