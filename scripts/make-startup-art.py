#!/usr/bin/env python3
"""Draws the loading screen's and the update dialogs' pictures of the demo app as small PNG files.

Run from the repository root: python3 scripts/make-startup-art.py
Only the standard library is used (zlib and struct write the PNGs).
"""
import math
import os
import struct
import zlib

ROOT = os.path.join("samples", "demo-src", "Assets", "Pavrin", "Res")


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r, g, b, a = pixel(x, y)
            rows += bytes((clamp(r), clamp(g), clamp(b), clamp(a)))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(round(v))))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def pill_coverage(x, y, width, height, inset=0.0):
    """How much of pixel (x, y) lies inside a pill (a rectangle with half-circle ends), 0..1."""
    r = height / 2.0 - inset
    cx = min(max(x + 0.5, height / 2.0), width - height / 2.0)
    d = math.hypot(x + 0.5 - cx, y + 0.5 - height / 2.0)
    return max(0.0, min(1.0, r - d + 0.5))


def rounded_coverage(x, y, width, height, radius):
    cx = min(max(x + 0.5, radius), width - radius)
    cy = min(max(y + 0.5, radius), height - radius)
    d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
    return max(0.0, min(1.0, radius - d + 0.5))


def background():
    # A morning sky over two green hills, drawn small and stretched over the screen.
    # Drawn on a 320 × 180 grid, sampled at twice that.
    scale = 2
    w, h = 320 * scale, 180 * scale
    sky_top, sky_low = (120, 196, 255), (214, 240, 255)
    hill_far, hill_near = (150, 214, 120), (104, 186, 96)
    def px(px_, py_):
        x, y = (px_ + 0.5) / scale - 0.5, (py_ + 0.5) / scale - 0.5
        c = mix(sky_top, sky_low, y / 180)
        sun = math.hypot(x - 262, y - 40)
        if sun < 20:
            c = mix(c, (255, 226, 110), min(1.0, 20.5 - sun))
        elif sun < 34:
            c = mix(c, (255, 240, 180), (34 - sun) / 14 * 0.35)
        for cx, cy, s in ((60, 38, 1.0), (150, 26, 0.8)):
            cloud = min(math.hypot((x - cx - dx * s) / (1.6 * s), (y - cy) / s) - 9 for dx in (-10, 0, 10))
            if cloud < 1:
                c = mix(c, (255, 255, 255), min(1.0, 1 - cloud) * 0.95)
        far = 128 + 16 * math.sin(x / 38.0)
        near = 150 + 12 * math.sin(x / 24.0 + 2.0)
        if y > far:
            c = mix(c, hill_far, min(1.0, y - far))
        if y > near:
            c = mix(c, hill_near, min(1.0, y - near))
        return c + (255,)
    write_png(os.path.join(ROOT, "Open", "Art", "background.png"), w, h, px)


def bar_pictures():
    w, h = 640, 40
    def back(x, y):
        return (255, 255, 255, 200 * pill_coverage(x, y, w, h))
    def frame(x, y):
        ring = pill_coverage(x, y, w, h) - pill_coverage(x, y, w, h, inset=4)
        return (255, 160, 64, 255 * ring)
    iw, ih = 624, 26
    def fill(x, y):
        stripe = 1.0 if ((x + y) // 12) % 2 == 0 else 0.88
        c = mix((255, 196, 70), (255, 150, 60), y / ih)
        return tuple(v * stripe for v in c) + (255 * pill_coverage(x, y, iw, ih),)
    write_png(os.path.join(ROOT, "Open", "Art", "bar_back.png"), w, h, back)
    write_png(os.path.join(ROOT, "Open", "Art", "bar_frame.png"), w, h, frame)
    write_png(os.path.join(ROOT, "Open", "Art", "bar_fill.png"), iw, ih, fill)
    pw, ph = 520, 20
    def panel_fill(x, y):
        return mix((96, 200, 255), (60, 160, 240), y / ph) + (255 * pill_coverage(x, y, pw, ph),)
    def panel_back(x, y):
        return (255, 255, 255, 170 * pill_coverage(x, y, pw, ph))
    write_png(os.path.join(ROOT, "Open", "Art", "panel_fill.png"), pw, ph, panel_fill)
    write_png(os.path.join(ROOT, "Open", "Art", "panel_back.png"), pw, ph, panel_back)


def dialog_pictures():
    folder = os.path.join(ROOT, "UI", "Modules", "CommonView", "System", "Art")
    w, h, r = 640, 400, 36
    def panel(x, y):
        cov = rounded_coverage(x, y, w, h, r)
        inner = rounded_coverage(x - 8, y - 8, w - 16, h - 16, r - 8) if 8 <= x < w - 8 and 8 <= y < h - 8 else 0
        c = mix((255, 214, 120), (255, 250, 236), inner)
        return c + (255 * cov,)
    def button(colour_top, colour_low):
        bw, bh = 220, 72
        def px(x, y):
            return mix(colour_top, colour_low, y / bh) + (255 * pill_coverage(x, y, bw, bh),)
        return bw, bh, px
    write_png(os.path.join(folder, "dialog.png"), w, h, panel)
    write_png(os.path.join(folder, "btn_green.png"), *button((130, 214, 90), (86, 176, 64)))
    write_png(os.path.join(folder, "btn_grey.png"), *button((200, 200, 210), (160, 162, 176)))


if __name__ == "__main__":
    background()
    bar_pictures()
    dialog_pictures()
