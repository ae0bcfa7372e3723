"""Sanity check of every skeleton in content/skeletons/ and every picture in content/art/.

Skeletons: the name field is the file name; bones listed parents first with unique names; slots
unique, on existing bones; every setup attachment and every attachment key names an entry of
`attachments`; every attachment picture exists as content/art/<image>.svg; every timeline's keys
are sorted by time and none lies after the animation's duration; curves are linear, stepped or
ease; colours are RRGGBBAA; the animations the game plays on each figure exist.
Pictures: width, height and a matching viewBox; no filter, mask, image, text, style or external
reference (the rasteriser draws plain shapes only).

usage: python3 tools/artkit/check.py [SKELETON ...]     (exit code 1 on any problem)
"""
import json
import os
import re
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
CONTENT = os.environ.get("ARTKIT_CONTENT") or os.path.join(ROOT, "content")
SKEL = os.path.join(CONTENT, "skeletons")
ART = os.path.join(CONTENT, "art")
COLOR = re.compile(r"[0-9a-f]{8}")
CURVES = {"linear", "stepped", "ease"}
BONE_TIMELINES = (("rotate", ["value"]), ("translate", ["x", "y"]), ("scale", ["x", "y"]))

_CARD = ["card_o"] + ["card_%d" % s for s in range(1, 6)] + ["card_%d-1" % s for s in range(1, 6)]
# The animation names the game plays on each figure.
REQUIRED = {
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
    "logo": ["intro", "idle"],
    "stamp": ["Stamp", "Stamp2", "Stamp3"],
    "levelup": ["Level_Up1", "Level_Up2"],
    "card": _CARD,
    "card_back": _CARD,
}
for _n in range(7):
    REQUIRED["pupil%d" % _n] = ["idle", "order", "angry", "exit_ok", "exit_fail"]


def check_skeleton(name):
    """Returns the problems of content/skeletons/<name>.json."""
    errs = []
    with open(os.path.join(SKEL, name + ".json"), encoding="utf-8") as fh:
        doc = json.load(fh)
    if doc.get("name") != name:
        errs.append("name field %r differs from the file name" % doc.get("name"))
    bones = []
    for i, b in enumerate(doc["bones"]):
        if i == 0 and b.get("parent"):
            errs.append("first bone has a parent")
        if i > 0 and b.get("parent") not in bones:
            errs.append("bone %s comes before its parent %s" % (b["name"], b.get("parent")))
        if b["name"] in bones:
            errs.append("bone %s twice" % b["name"])
        bones.append(b["name"])
    atts = doc.get("attachments", {})
    for an, a in atts.items():
        if not os.path.isfile(os.path.join(ART, a["image"] + ".svg")):
            errs.append("attachment %s: picture %s missing" % (an, a["image"]))
    slots = set()
    for s in doc["slots"]:
        if s["name"] in slots:
            errs.append("slot %s twice" % s["name"])
        slots.add(s["name"])
        if s["bone"] not in bones:
            errs.append("slot %s: bone %s missing" % (s["name"], s["bone"]))
        if s.get("attachment") is not None and s["attachment"] not in atts:
            errs.append("slot %s: attachment %s missing" % (s["name"], s["attachment"]))
        if "color" in s and not COLOR.fullmatch(s["color"]):
            errs.append("slot %s: bad colour %r" % (s["name"], s["color"]))
    anims = doc.get("animations", {})
    for need in REQUIRED.get(name, []):
        if need not in anims:
            errs.append("animation %s missing" % need)
    for an, a in anims.items():
        def keys_ok(where, keys, fields):
            last = None
            for k in keys:
                t = k.get("time", 0)
                if last is not None and t < last:
                    errs.append("%s/%s: keys not sorted by time (%s after %s)" % (an, where, t, last))
                last = t
                if k.get("curve", "linear") not in CURVES:
                    errs.append("%s/%s: unknown curve %r" % (an, where, k.get("curve")))
                for fl in fields:
                    if fl not in k:
                        errs.append("%s/%s: key at %s lacks %s" % (an, where, t, fl))
                if "color" in k and not COLOR.fullmatch(k["color"]):
                    errs.append("%s/%s: bad colour %r" % (an, where, k["color"]))
                if "duration" in a and t > a["duration"] + 1e-6:
                    errs.append("%s/%s: key at %s after the duration %s" % (an, where, t, a["duration"]))
        for bn, tl in a.get("bones", {}).items():
            if bn not in bones:
                errs.append("%s: timeline for missing bone %s" % (an, bn))
            for kind, fields in BONE_TIMELINES:
                if kind in tl:
                    keys_ok("%s.%s" % (bn, kind), tl[kind], fields)
            for kind in tl:
                if kind not in dict(BONE_TIMELINES):
                    errs.append("%s: bone %s has unknown timeline %s" % (an, bn, kind))
        for sn, tl in a.get("slots", {}).items():
            if sn not in slots:
                errs.append("%s: timeline for missing slot %s" % (an, sn))
            if "color" in tl:
                keys_ok("%s.color" % sn, tl["color"], ["color"])
            if "attachment" in tl:
                keys_ok("%s.attachment" % sn, tl["attachment"], ["name"])
                for k in tl["attachment"]:
                    if k["name"] is not None and k["name"] not in atts:
                        errs.append("%s/%s: attachment %s missing" % (an, sn, k["name"]))
        keys_ok("events", a.get("events", []), ["name"])
    if name == "card":
        # the draw panel waits for this event to turn the next card
        for s in range(1, 6):
            ev = [e["name"] for e in anims.get("card_%d" % s, {}).get("events", [])]
            if ev != ["complete"]:
                errs.append("card_%d: the flip must end with the event complete, has %s" % (s, ev))
    return errs


SVG_HEAD = re.compile(r'<svg[^>]*width="([\d.]+)"[^>]*height="([\d.]+)"[^>]*viewBox="0 0 ([\d.]+) ([\d.]+)"')
BANNED = ("<filter", "<mask", "<image", "<text", "xlink:href", "<use", "<foreignObject", "<style")


def check_picture(path):
    with open(path, encoding="utf-8") as fh:
        s = fh.read()
    errs = []
    m = SVG_HEAD.search(s)
    if not m:
        errs.append("needs width, height and viewBox")
    elif (float(m.group(1)), float(m.group(2))) != (float(m.group(3)), float(m.group(4))):
        errs.append("viewBox does not match the size")
    errs += ["uses %s" % b for b in BANNED if b in s]
    return errs


def main(names):
    problems = []
    if not names:
        names = sorted(fn[:-5] for fn in os.listdir(SKEL) if fn.endswith(".json"))
        problems += ["%s: skeleton missing" % n for n in REQUIRED if n not in names]
    for n in names:
        try:
            problems += ["%s: %s" % (n, e) for e in check_skeleton(n)]
        except (KeyError, ValueError, OSError) as e:
            problems.append("%s: unreadable (%s)" % (n, e))
    pictures = 0
    for dp, dn, fns in os.walk(ART):
        for fn in sorted(fns):
            if fn.endswith(".svg"):
                pictures += 1
                p = os.path.join(dp, fn)
                problems += ["%s: %s" % (os.path.relpath(p, ART), e) for e in check_picture(p)]
    if problems:
        print("\n".join(problems))
        return 1
    print("content check: %d skeletons, %d pictures, no problems" % (len(names), pictures))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
