"""Reusable props drawn in several menu pictures: tray, soup bowl, steam, chopsticks."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402


def tray(cx, cy, w, h, col=MINT):
    """Cafeteria tray seen from the front and a little above; (cx, cy) = centre of the top face."""
    l, b, d = col
    x0, x1 = cx - w / 2, cx + w / 2
    top = cy - h / 2
    bot = cy + h / 2
    inset = w * 0.06
    r = h * 0.35
    face = (f"M{f(x0+inset+r)},{f(top)} L{f(x1-inset-r)},{f(top)} Q{f(x1-inset)},{f(top)} {f(x1-inset+r*0.4)},{f(top+r)} "
            f"L{f(x1)},{f(bot-r*0.6)} Q{f(x1+2)},{f(bot)} {f(x1-r)},{f(bot)} L{f(x0+r)},{f(bot)} "
            f"Q{f(x0-2)},{f(bot)} {f(x0)},{f(bot-r*0.6)} L{f(x0+inset-r*0.4)},{f(top+r)} Q{f(x0+inset)},{f(top)} {f(x0+inset+r)},{f(top)} Z")
    lip = h * 0.32
    front = (f"M{f(x0)},{f(bot-r*0.6)} Q{f(x0-2)},{f(bot)} {f(x0+r)},{f(bot)} L{f(x1-r)},{f(bot)} Q{f(x1+2)},{f(bot)} {f(x1)},{f(bot-r*0.6)} "
             f"L{f(x1)},{f(bot-r*0.6+lip)} Q{f(x1)},{f(bot+lip)} {f(x1-r)},{f(bot+lip)} L{f(x0+r)},{f(bot+lip)} "
             f"Q{f(x0)},{f(bot+lip)} {f(x0)},{f(bot-r*0.6+lip)} Z")
    inner = (f"M{f(x0+inset*1.6+r)},{f(top+h*0.16)} L{f(x1-inset*1.6-r)},{f(top+h*0.16)} "
             f"Q{f(x1-inset*1.2)},{f(top+h*0.16)} {f(x1-inset*0.9)},{f(top+h*0.45)} "
             f"L{f(x1-inset*0.6)},{f(bot-h*0.22)} L{f(x0+inset*0.6)},{f(bot-h*0.22)} "
             f"L{f(x0+inset*0.9)},{f(top+h*0.45)} Q{f(x0+inset*1.2)},{f(top+h*0.16)} {f(x0+inset*1.6+r)},{f(top+h*0.16)} Z")
    return (path(front, d) + path(face, b) + path(inner, l, stroke=d, sw=2.5) +
            path(f"M{f(x0+inset+r)},{f(top+3)} L{f(x1-inset-r)},{f(top+3)}", "none", stroke="#ffffff", sw=3, extra=' opacity="0.6"'))


def bowl(cx, by, rw, soup=ORANGE, band=TOMATO, garnish=True):
    """Soup bowl standing on (cx, by) with rim half-width rw."""
    rh = rw * 0.24
    ry = by - rw * 0.78          # rim centre y
    foot_w = rw * 0.42
    body = (f"M{f(cx-rw)},{f(ry)} Q{f(cx-rw*0.98)},{f(by-rw*0.1)} {f(cx-foot_w)},{f(by-rw*0.06)} "
            f"L{f(cx+foot_w)},{f(by-rw*0.06)} Q{f(cx+rw*0.98)},{f(by-rw*0.1)} {f(cx+rw)},{f(ry)} Z")
    foot = rect(cx - foot_w * 0.8, by - rw * 0.1, foot_w * 1.6, rw * 0.12, rw * 0.05, CREAM[2])
    shade = (f"M{f(cx+rw*0.35)},{f(ry+rh*0.9)} Q{f(cx+rw*0.85)},{f(ry+rh*0.6)} {f(cx+rw*0.95)},{f(ry+rh*0.3)} "
             f"Q{f(cx+rw*0.9)},{f(by-rw*0.2)} {f(cx+foot_w)},{f(by-rw*0.07)} L{f(cx+rw*0.2)},{f(by-rw*0.07)} Z")
    bandy = ry + rw * 0.36
    bandd = (f"M{f(cx-rw*0.93)},{f(bandy-rw*0.06)} Q{f(cx)},{f(bandy+rw*0.12)} {f(cx+rw*0.93)},{f(bandy-rw*0.06)} "
             f"L{f(cx+rw*0.86)},{f(bandy+rw*0.06)} Q{f(cx)},{f(bandy+rw*0.24)} {f(cx-rw*0.86)},{f(bandy+rw*0.06)} Z")
    s = [foot, path(body, CREAM[1]), path(shade, CREAM[2], stroke=None),
         path(bandd, band[1], stroke=None),
         path(f"M{f(cx-rw*0.6)},{f(ry+rw*0.55)} q{f(rw*0.1)},{f(rw*0.1)} {f(rw*0.2)},0 q{f(rw*0.1)},{f(-rw*0.1)} {f(rw*0.2)},0",
              "none", stroke=band[2], sw=3),
         path(body, "none")]
    # rim and soup
    s.append(ellipse(cx, ry, rw, rh, CREAM[0]))
    s.append(ellipse(cx, ry + rh * 0.12, rw * 0.86, rh * 0.74, soup[1], sw=3))
    s.append(ellipse(cx - rw * 0.2, ry + rh * 0.02, rw * 0.42, rh * 0.28, soup[0], stroke=None, extra=' opacity="0.8"'))
    if garnish:
        # tofu cubes and spring onion rings
        for dx, dy in ((-0.35, 0.1), (0.18, -0.05), (0.45, 0.25)):
            x, y = cx + rw * dx, ry + rh * dy
            s.append(rect(x - rw * 0.08, y - rh * 0.2, rw * 0.16, rh * 0.36, 3, "#fffdf5", sw=2.5))
        for dx, dy in ((-0.05, 0.3), (0.3, -0.4), (-0.55, -0.2)):
            s.append(ellipse(cx + rw * dx, ry + rh * dy, rw * 0.05, rh * 0.14, LEAF[1], stroke=LEAF[2], sw=2.5))
    # rim gloss
    s.append(path(f"M{f(cx-rw*0.8)},{f(ry-rh*0.55)} Q{f(cx-rw*0.4)},{f(ry-rh*0.95)} {f(cx)},{f(ry-rh*0.98)}",
                  "none", stroke="#ffffff", sw=4))
    s.append(path(f"M{f(cx-rw*0.85)},{f(ry+rh*1.6)} Q{f(cx-rw*0.8)},{f(ry+rw*0.5)} {f(cx-rw*0.55)},{f(by-rw*0.22)}",
                  "none", stroke="#ffffff", sw=5, extra=' opacity="0.8"'))
    return "".join(s)


def steam(x, y0, length, phase, amp=14, width=12, opacity=1.0):
    """One rising curl of steam from (x, y0) upward `length` px; phase shifts the wave upward."""
    if length <= 4:
        return ""
    pts = []
    n = 24
    for i in range(n + 1):
        t = i / n
        yy = y0 - t * length
        xx = x + amp * math.sin(t * 5.0 - phase) * (0.4 + t)
        pts.append((xx, yy))
    d = "M" + " L".join(f"{f(a)},{f(b)}" for a, b in pts)
    taper = ""
    return (f'<g opacity="{f(opacity)}">'
            f'<path d="{d}" fill="none" stroke="#e9d9c6" stroke-width="{f(width+6)}" stroke-linecap="round" stroke-linejoin="round"/>'
            f'<path d="{d}" fill="none" stroke="#ffffff" stroke-width="{f(width)}" stroke-linecap="round" stroke-linejoin="round"/>'
            f'</g>')


def chopsticks(x, y, length, angle):
    return (f'<g transform="translate({f(x)},{f(y)}) rotate({f(angle)})">'
            + rect(-length / 2, -10, length, 8, 4, WOOD[1], sw=3)
            + rect(-length / 2 + 6, 2, length - 6, 8, 4, WOOD[0], sw=3)
            + '</g>')
