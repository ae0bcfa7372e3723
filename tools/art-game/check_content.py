"""Sanity check of every skeleton in content/skeletons/ and every in-game SVG.

Checks: bones listed parents first with unique names; every slot's bone exists; every slot's
setup attachment and every attachment key of a timeline names an entry of `attachments`; every
attachment picture exists as content/art/<image>.svg; every timeline's keys are sorted by time;
curves are one of linear/stepped/ease; colours are RRGGBBAA; the animation names the game plays on
each in-game figure exist; every SVG under content/art/game has
width, height and a matching viewBox and uses no filter, mask, image, text or external reference.
Exits non-zero with a list of problems.
"""
import json
import os
import re
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SKEL = os.path.join(ROOT, "content", "skeletons")
ART = os.path.join(ROOT, "content", "art")
problems = []


def bad(msg):
    problems.append(msg)


def check_keys(where, keys, fields):
    last = -1.0
    for k in keys:
        t = k.get("time", 0)
        if t < last:
            bad("%s: keys not sorted (%s after %s)" % (where, t, last))
        last = t
        c = k.get("curve", "linear")
        if c not in ("linear", "stepped", "ease"):
            bad("%s: unknown curve %r" % (where, c))
        for f in fields:
            if f not in k:
                bad("%s: key at %s lacks %r" % (where, t, f))
        if "color" in k and not re.fullmatch(r"[0-9a-f]{8}", k["color"]):
            bad("%s: bad colour %r" % (where, k["color"]))


def check_skeleton(path):
    name = os.path.basename(path)
    with open(path) as f:
        d = json.load(f)
    bones = set()
    for i, b in enumerate(d["bones"]):
        if b["name"] in bones:
            bad("%s: duplicate bone %s" % (name, b["name"]))
        if i == 0 and "parent" in b:
            bad("%s: first bone has a parent" % name)
        if i > 0 and b.get("parent") not in bones:
            bad("%s: bone %s listed before its parent %s" % (name, b["name"], b.get("parent")))
        bones.add(b["name"])
    atts = d.get("attachments", {})
    for an, a in atts.items():
        img = os.path.join(ART, a["image"] + ".svg")
        if not os.path.exists(img):
            bad("%s: attachment %s: missing picture %s" % (name, an, a["image"]))
    slots = set()
    for s in d["slots"]:
        if s["bone"] not in bones:
            bad("%s: slot %s on missing bone %s" % (name, s["name"], s["bone"]))
        if s.get("attachment") is not None and s["attachment"] not in atts:
            bad("%s: slot %s: unknown attachment %s" % (name, s["name"], s["attachment"]))
        if "color" in s and not re.fullmatch(r"[0-9a-f]{8}", s["color"]):
            bad("%s: slot %s: bad colour" % (name, s["name"]))
        slots.add(s["name"])
    for an, a in d.get("animations", {}).items():
        for bn, tl in a.get("bones", {}).items():
            if bn not in bones:
                bad("%s/%s: timeline for missing bone %s" % (name, an, bn))
            for kind, fields in (("rotate", ["value"]), ("translate", ["x", "y"]), ("scale", ["x", "y"])):
                if kind in tl:
                    check_keys("%s/%s/%s.%s" % (name, an, bn, kind), tl[kind], fields)
            for kind in tl:
                if kind not in ("rotate", "translate", "scale"):
                    bad("%s/%s/%s: unknown timeline %s" % (name, an, bn, kind))
        for sn, tl in a.get("slots", {}).items():
            if sn not in slots:
                bad("%s/%s: timeline for missing slot %s" % (name, an, sn))
            if "color" in tl:
                check_keys("%s/%s/%s.color" % (name, an, sn), tl["color"], ["color"])
            if "attachment" in tl:
                check_keys("%s/%s/%s.attachment" % (name, an, sn), tl["attachment"], ["name"])
                for k in tl["attachment"]:
                    if k["name"] is not None and k["name"] not in atts:
                        bad("%s/%s/%s: unknown attachment %s" % (name, an, sn, k["name"]))
        check_keys("%s/%s/events" % (name, an), a.get("events", []), ["name"])
        longest = 0
        for tl in list(a.get("bones", {}).values()) + list(a.get("slots", {}).values()):
            for keys in tl.values():
                for k in keys:
                    longest = max(longest, k.get("time", 0))
        if "duration" in a and a["duration"] + 1e-6 < longest:
            bad("%s/%s: duration %s shorter than its last key %s" % (name, an, a["duration"], longest))


# Animation names that the game plays on each in-game figure.
EXPECTED = {
    "ladle": ["idle", "1", "2", "3", "1-1", "2-1", "3-1"],
    "score": ["1", "2", "3", "4", "5"],
    "hand": ["animation", "animation2"],
    "gugucut": ["start", "loop", "end"],
    "smell": ["start", "loop", "end"],
    "balcut": ["start"],
    "magicladle": ["start", "loop", "end"],
    "magicalert": ["show"],
    "miss": ["miss", "blank"],
    "combo": ["combo"],
    "readygo": ["readygo"],
    "wave": ["show"],
    "plate": ["idle"],
}
for _n in range(7):
    EXPECTED["pupil%d" % _n] = ["idle", "order", "angry", "exit_ok", "exit_fail"]


def check_expected():
    for name, anims in EXPECTED.items():
        p = os.path.join(SKEL, name + ".json")
        if not os.path.exists(p):
            bad("missing skeleton %s" % name)
            continue
        with open(p) as f:
            have = json.load(f).get("animations", {})
        for a in anims:
            if a not in have:
                bad("%s: lacks the animation %r" % (name, a))


def check_svg(path):
    rel = os.path.relpath(path, ART)
    s = open(path).read()
    m = re.search(r'<svg[^>]*width="([\d.]+)"[^>]*height="([\d.]+)"[^>]*viewBox="0 0 ([\d.]+) ([\d.]+)"', s)
    if not m:
        bad("%s: needs width, height and viewBox" % rel)
    elif (float(m.group(1)), float(m.group(2))) != (float(m.group(3)), float(m.group(4))):
        bad("%s: viewBox does not match the size" % rel)
    for banned in ("<filter", "<mask", "<image", "<text", "xlink:href", "<use", "<foreignObject", "<style"):
        if banned in s:
            bad("%s: uses %s" % (rel, banned))


for fn in sorted(os.listdir(SKEL)):
    if fn.endswith(".json"):
        try:
            check_skeleton(os.path.join(SKEL, fn))
        except (KeyError, ValueError) as e:
            bad("%s: unreadable (%s)" % (fn, e))
check_expected()
count = 0
for dp, dn, fns in os.walk(os.path.join(ART, "game")):
    for fn in fns:
        if fn.endswith(".svg"):
            count += 1
            check_svg(os.path.join(dp, fn))
if problems:
    print("\n".join(problems))
    sys.exit(1)
print("content check: %d skeletons, %d pictures, no problems" % (
    len([f for f in os.listdir(SKEL) if f.endswith(".json")]), count))
