"""Splash frames 00..41 (1/30 s each): a tray slides in, a steaming bowl pops onto it, the
"LunchLine" letters drop in one by one, steam curls up, and sparkles close the show."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402
from props import tray, bowl, steam, chopsticks
from mole import mole, place

W = H = 600
N = 42
LOGO_H = 78
TEXT = "LunchLine"
COLS = [ORANGE] * 5 + [TOMATO] * 4
BACKDROP, BACKDROP_URL = radgrad([(0, "#fff6e2"), (1, "#ffd79e")], 0.5, 0.4, 0.6)


def background(t):
    s = ease_out_back(t / 6.0, 1.2)
    if s <= 0.001:
        return ""
    rays = []
    rot = t * 1.5
    for i in range(12):
        a0 = math.radians(rot + i * 30)
        a1 = math.radians(rot + i * 30 + 14)
        R = 240
        rays.append(f"M300,290 L{f(300+R*math.cos(a0))},{f(290+R*math.sin(a0))} L{f(300+R*math.cos(a1))},{f(290+R*math.sin(a1))} Z")
    body = (circle(300, 290, 250, BACKDROP_URL, sw=5)
            + path(" ".join(rays), "#ffffff", stroke=None, extra=' opacity="0.35"')
            + circle(300, 290, 232, "none", stroke="#ffffff", sw=5, extra=' opacity="0.6"'))
    return f'<g transform="translate(300,290) scale({f(s)}) translate(-300,-290)">{body}</g>'


def letters(t):
    s = LOGO_H / 100.0
    total = word_width(TEXT) * s
    x = 300 - total / 2
    y = 450
    out = []
    shadow = []
    for i, c in enumerate(TEXT):
        start = 13 + i * 2
        p = (t - start) / 9.0
        adv = GLYPHS[c][0]
        if p <= 0:
            x += (adv + 16) * s
            continue
        dy = (1 - bounce_out(p)) * -360
        # squash on the first landing, stretch while falling
        land = 1 / 2.75
        if p < land:
            sx, sy = 0.9, 1.12
        elif p < land + 0.15:
            k = (p - land) / 0.15
            sq = math.sin(k * math.pi) * 0.22
            sx, sy = 1 + sq, 1 - sq
        else:
            sx, sy = 1, 1
        gw = max(adv, 10) * s
        bx, by = x + gw / 2, y + LOGO_H
        g = glyph(c, 24, COLS[i][1], hi=COLS[i][0], hi_op=0.9)
        tr = (f"translate({f(bx)},{f(by+dy)}) scale({f(sx)},{f(sy)}) translate({f(-gw/2)},{f(-LOGO_H)}) scale({f(s)})")
        out.append(f'<g transform="{tr}">{g}</g>')
        if p > land:
            shadow.append(ellipse(bx, by + 16, gw * 0.55, 6, OUT, stroke=None, extra=' opacity="0.18"'))
        x += (adv + 16) * s
    return "".join(shadow) + "".join(out)


def scene(t):
    parts = [background(t)]
    # the mole cook pops up from behind the tray and waves
    mp = (t - 18) / 7.0
    if mp > 0:
        rise = ease_out_back(mp, 2.2)
        wave = 8 * math.sin(max(0.0, t - 25) * 0.9)
        my = lerp(470, 296, rise)
        m = mole("happy" if t < 30 else "wink", "open", "wave")
        parts.append(f'<g transform="translate(146,{f(my)}) rotate({f(-4 + wave * 0.4)}) scale(0.52)">{m}</g>')
    # tray slides in from the left with a little overshoot
    tp = ease_out_back(t / 10.0, 1.4)
    tx = lerp(-420, 0, tp)
    tilt = (1 - ease_out(t / 12.0)) * -6
    tr = [tray(300, 362, 400, 64)]
    tr.append(chopsticks(440, 350, 110, -8))
    parts.append(f'<g transform="translate({f(tx)},0) rotate({f(tilt)},300,362)">{"".join(tr)}</g>')
    # bowl pops onto the tray
    bp = (t - 8) / 8.0
    if bp > 0:
        sc = ease_out_back(bp, 2.6)
        sy = sc * (1 + 0.12 * math.sin(clamp01(bp) * math.pi * 2) * (1 - clamp01(bp)))
        b = bowl(290, 368, 112)
        parts.append(f'<g transform="translate(290,368) scale({f(sc)},{f(sy)}) translate(-290,-368)">{b}</g>')
    # steam rises and curls once the bowl has landed
    for k, (sx, delay) in enumerate(((250, 14), (292, 17), (334, 20))):
        sp = (t - delay) / 16.0
        if sp > 0:
            ln = 150 * ease_out(sp) + (t - delay) * 1.2
            op = min(1.0, sp * 2.0) * (1 - 0.35 * clamp01((t - 34) / 7.0))
            y0 = 262 - (t - delay) * 1.6
            parts.append(steam(sx, y0, ln, phase=t * 0.42 + k * 1.7, amp=12, width=12 - k, opacity=op))
    parts.append(letters(t))
    # final sparkles
    for k, (sx, sy, r, d) in enumerate(((70, 180, 26, 30), (488, 180, 30, 32), (530, 462, 22, 34),
                                         (70, 452, 20, 35), (392, 148, 18, 36), (200, 150, 16, 37))):
        p = (t - d) / 7.0
        if p > 0:
            sc = math.sin(min(p, 1.0) * math.pi * 0.5 + max(0.0, p - 1.0)) if p < 1 else max(0.6, 1 - (p - 1) * 0.4)
            rot = p * 40
            parts.append(f'<g transform="translate({f(sx)},{f(sy)}) rotate({f(rot)}) scale({f(ease_out_back(p, 2))})">'
                         f'{sparkle(0, 0, r, "#fff6b8")}</g>')
    return "".join(parts)


def main():
    for i in range(N):
        save(f"Sprites/Splash/{i:02d}", svg(W, H, scene(float(i)), BACKDROP))
    print("splash frames written:", N)


if __name__ == "__main__":
    main()
