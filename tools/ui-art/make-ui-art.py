#!/usr/bin/env python3
"""Draws the engine's basic UI pictures (panels, buttons, icons) as PNG files under assets/ui.

Everything is computed here from simple shapes, so nothing is copied from anywhere. Run it from the
repository root: python3 tools/ui-art/make-ui-art.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join("assets", "ui")
SS = 4  # supersampling per axis for smooth edges


def png(path, w, h, pixels):
    raw = b"".join(b"\x00" + bytes(pixels[y * w * 4:(y + 1) * w * 4]) for y in range(h))

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def render(w, h, shade):
    """shade(x, y) -> (r, g, b, a) floats 0..1 at a point in pixel units; averaged over SS x SS samples."""
    out = []
    for py in range(h):
        for px in range(w):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    r, g, b, a = shade(px + (sx + 0.5) / SS, py + (sy + 0.5) / SS)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            n = SS * SS
            a = acc[3] / n
            if a > 0:
                out += [round(acc[0] / acc[3] * 255), round(acc[1] / acc[3] * 255), round(acc[2] / acc[3] * 255), round(a * 255)]
            else:
                out += [0, 0, 0, 0]
    return out


def rounded(w, h, radius, x, y):
    """Signed distance to a rounded rectangle filling (0,0)-(w,h); negative inside."""
    cx, cy = abs(x - w / 2) - (w / 2 - radius), abs(y - h / 2) - (h / 2 - radius)
    outside = math.hypot(max(cx, 0), max(cy, 0))
    return outside + min(max(cx, cy), 0) - radius


def panel(x, y):
    d = rounded(64, 64, 18, x, y)
    if d > 0:
        return (0, 0, 0, 0)
    if d > -3:
        return (0.78, 0.80, 0.84, 1)
    return (1, 1, 1, 1)


def button(x, y):
    d = rounded(64, 64, 22, x, y)
    if d > 0:
        return (0, 0, 0, 0)
    t = y / 64
    light = 1.0 - 0.18 * t
    if d > -3:
        return (0.55 * light, 0.55 * light, 0.58 * light, 1)
    return (light, light, light, 1)


def star_points(cx, cy, outer, inner):
    pts = []
    for i in range(10):
        r = outer if i % 2 == 0 else inner
        a = -math.pi / 2 + i * math.pi / 5
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def inside(poly, x, y):
    c = False
    j = len(poly) - 1
    for i in range(len(poly)):
        xi, yi = poly[i]
        xj, yj = poly[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            c = not c
        j = i
    return c


STAR_OUT = star_points(32, 34, 30, 12.5)
STAR_IN = star_points(32, 34, 24, 10)


def star(x, y):
    if inside(STAR_IN, x, y):
        return (1.0, 0.82, 0.18, 1)
    if inside(STAR_OUT, x, y):
        return (0.80, 0.50, 0.05, 1)
    return (0, 0, 0, 0)


def coin(x, y):
    d = math.hypot(x - 32, y - 32)
    if d > 30:
        return (0, 0, 0, 0)
    if d > 26:
        return (0.80, 0.55, 0.08, 1)
    if 17 < d < 20:
        return (0.92, 0.68, 0.12, 1)
    return (1.0, 0.80, 0.22, 1)


def check(x, y):
    # two thick strokes of a tick
    def seg(ax, ay, bx, by):
        vx, vy = bx - ax, by - ay
        t = max(0, min(1, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
        return math.hypot(x - (ax + t * vx), y - (ay + t * vy))
    d = min(seg(9, 25, 19, 36), seg(19, 36, 39, 12))
    return (1, 1, 1, 1) if d < 4.5 else (0, 0, 0, 0)


def knob(x, y):
    d = math.hypot(x - 24, y - 24)
    if d > 22:
        return (0, 0, 0, 0)
    if d > 19:
        return (0.6, 0.62, 0.66, 1)
    return (1, 1, 1, 1)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, size, shade in [("panel", 64, panel), ("button", 64, button), ("star", 64, star),
                              ("coin", 64, coin), ("check", 48, check), ("knob", 48, knob)]:
        png(os.path.join(OUT, name + ".png"), size, size, render(size, size, shade))
        print("wrote", os.path.join(OUT, name + ".png"))


if __name__ == "__main__":
    main()
