"""Poses a skeleton at given times and writes each pose as one SVG, to look at the animations.

usage: python3 preview.py NAME ANIM T1 [T2 ...] OUTDIR [--size W H]
"""
import json
import math
import os
import re
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import ART, SKEL  # noqa: E402


def ease(t):
    return t * t * (3 - 2 * t)


def sample(keys, t, fields, default):
    if not keys:
        return default
    if t <= keys[0]["time"]:
        return [keys[0].get(fl, d) for fl, d in zip(fields, default)]
    for a, b in zip(keys, keys[1:]):
        if a["time"] <= t < b["time"]:
            curve = a.get("curve", "linear")
            if curve == "stepped":
                u = 0
            else:
                u = (t - a["time"]) / (b["time"] - a["time"]) if b["time"] > a["time"] else 1
                if curve == "ease":
                    u = ease(u)
            return [a.get(fl, d) + (b.get(fl, d) - a.get(fl, d)) * u for fl, d in zip(fields, default)]
    return [keys[-1].get(fl, d) for fl, d in zip(fields, default)]


def color_at(keys, t, default):
    if not keys:
        return default
    def rgba(s):
        return [int(s[i:i + 2], 16) / 255 for i in (0, 2, 4, 6)]
    ks = [dict(time=k["time"], r=rgba(k["color"])[0], g=rgba(k["color"])[1], b=rgba(k["color"])[2], a=rgba(k["color"])[3],
               curve=k.get("curve", "linear")) for k in keys]
    return sample(ks, t, ["r", "g", "b", "a"], default)


def attach_at(keys, t, default):
    cur = default
    for k in keys:
        if k["time"] <= t:
            cur = k["name"]
    return cur


_cache = {}


def picture(image, uid):
    if image not in _cache:
        txt = open(os.path.join(ART, image + ".svg"), encoding="utf-8").read()
        w = float(re.search(r'width="([\d.]+)"', txt).group(1))
        h = float(re.search(r'height="([\d.]+)"', txt).group(1))
        _cache[image] = (txt, w, h)
    txt, w, h = _cache[image]
    ids = set(re.findall(r'id="([^"]+)"', txt))
    for i in ids:
        txt = txt.replace(f'id="{i}"', f'id="{uid}{i}"').replace(f'url(#{i})', f'url(#{uid}{i})')
    return txt, w, h


def pose(doc, anim, t, W, H):
    bones = {b["name"]: b for b in doc["bones"]}
    a = doc["animations"].get(anim, {}) if anim else {}
    bt = a.get("bones", {})
    st = a.get("slots", {})
    world = {}

    def tf(b):
        n = b["name"]
        tl = bt.get(n, {})
        r = b.get("rotation", 0) + sample(tl.get("rotate", []), t, ["value"], [0])[0]
        dx, dy = sample(tl.get("translate", []), t, ["x", "y"], [0, 0])
        sx, sy = sample(tl.get("scale", []), t, ["x", "y"], [1, 1])
        sx *= b.get("scaleX", 1); sy *= b.get("scaleY", 1)
        return f"translate({b.get('x',0)+dx:.2f},{b.get('y',0)+dy:.2f}) rotate({r:.2f}) scale({sx:.3f},{sy:.3f})"

    def chain(n):
        b = bones[n]
        s = tf(b)
        return (chain(b["parent"]) + " " + s) if b.get("parent") else s

    out = []
    for i, sl in enumerate(doc["slots"]):
        stl = st.get(sl["name"], {})
        att = attach_at(stl.get("attachment", []), t, sl.get("attachment"))
        if not att:
            continue
        c0 = sl.get("color", "ffffffff")
        base = [int(c0[j:j + 2], 16) / 255 for j in (0, 2, 4, 6)]
        col = color_at(stl.get("color", []), t, base)
        at = doc["attachments"][att]
        txt, w, h = picture(at["image"], f"s{i}_")
        w = at.get("width", w); h = at.get("height", h)
        inner = re.sub(r"<svg ", f'<svg x="{-w/2:.2f}" y="{-h/2:.2f}" width="{w}" height="{h}" preserveAspectRatio="none" ', txt, count=1)
        inner = re.sub(r' width="[\d.]+" height="[\d.]+" viewBox', ' viewBox', inner, count=1)
        atf = (f"translate({at.get('x',0)},{at.get('y',0)}) rotate({at.get('rotation',0)}) "
               f"scale({at.get('scaleX',1)},{at.get('scaleY',1)}) scale(1,-1)")
        out.append(f'<g opacity="{col[3]:.3f}" transform="{chain(sl["bone"])} {atf}">{inner}</g>')
    body = "".join(out)
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">'
            f'<rect width="{W}" height="{H}" fill="#f6e2c2"/>'
            f'<g transform="translate({W/2},{H/2}) scale(1,-1)">{body}</g></svg>')


def main():
    args = sys.argv[1:]
    size = (1000, 1000)
    if "--size" in args:
        i = args.index("--size")
        size = (int(args[i + 1]), int(args[i + 2]))
        args = args[:i] + args[i + 3:]
    name, anim, times, outdir = args[0], args[1], [float(x) for x in args[2:-1]], args[-1]
    doc = json.load(open(os.path.join(SKEL, name + ".json")))
    os.makedirs(outdir, exist_ok=True)
    for t in times:
        with open(os.path.join(outdir, f"{name}_{anim}_{t:05.2f}.svg"), "w") as fh:
            fh.write(pose(doc, anim, t, *size))


if __name__ == "__main__":
    main()
