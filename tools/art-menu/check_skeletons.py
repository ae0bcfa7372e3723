"""Sanity check of the menu skeletons: pictures exist, names resolve, bones come parents
first, timelines are sorted, colours and curves are well formed, the names the game plays
are present. Exit code 1 on any problem.

usage: python3 tools/art-menu/check_skeletons.py [NAME ...]
"""
import json
import os
import re
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
SKEL = os.path.join(ROOT, "content", "skeletons")
ART = os.path.join(ROOT, "content", "art")
MENU = ["logo", "stamp", "levelup", "card", "card_back"]
REQUIRED = {
    "logo": ["intro", "idle"],
    "stamp": ["Stamp", "Stamp2", "Stamp3"],
    "levelup": ["Level_Up1", "Level_Up2"],
    "card": ["card_o"] + [f"card_{s}" for s in range(1, 6)] + [f"card_{s}-1" for s in range(1, 6)],
    "card_back": ["card_o"] + [f"card_{s}" for s in range(1, 6)] + [f"card_{s}-1" for s in range(1, 6)],
}
COLOR = re.compile(r"^[0-9a-fA-F]{8}$")
CURVES = {"linear", "stepped", "ease"}


def check(name):
    errs = []
    doc = json.load(open(os.path.join(SKEL, name + ".json"), encoding="utf-8"))
    if doc.get("name") != name:
        errs.append(f"name field {doc.get('name')!r} differs from the file name")
    bones, seen = doc["bones"], []
    for i, b in enumerate(bones):
        if i == 0 and b.get("parent"):
            errs.append("first bone has a parent")
        if i > 0 and b.get("parent") not in seen:
            errs.append(f"bone {b['name']} comes before its parent {b.get('parent')}")
        if b["name"] in seen:
            errs.append(f"bone {b['name']} twice")
        seen.append(b["name"])
    atts = doc["attachments"]
    for an, a in atts.items():
        if not os.path.isfile(os.path.join(ART, a["image"] + ".svg")):
            errs.append(f"attachment {an}: picture {a['image']} missing")
    slots = {}
    for s in doc["slots"]:
        if s["name"] in slots:
            errs.append(f"slot {s['name']} twice")
        slots[s["name"]] = s
        if s["bone"] not in seen:
            errs.append(f"slot {s['name']}: bone {s['bone']} missing")
        if s.get("attachment") and s["attachment"] not in atts:
            errs.append(f"slot {s['name']}: attachment {s['attachment']} missing")
        if "color" in s and not COLOR.match(s["color"]):
            errs.append(f"slot {s['name']}: bad colour {s['color']}")
    for need in REQUIRED.get(name, []):
        if need not in doc["animations"]:
            errs.append(f"animation {need} missing")
    for an, a in doc["animations"].items():
        def keys_ok(where, keys, fields):
            ts = [k["time"] for k in keys]
            if ts != sorted(ts):
                errs.append(f"{an}/{where}: keys not sorted by time")
            for k in keys:
                if k.get("curve", "linear") not in CURVES:
                    errs.append(f"{an}/{where}: unknown curve {k.get('curve')}")
                for fl in fields:
                    if fl not in k:
                        errs.append(f"{an}/{where}: key at {k['time']} lacks {fl}")
                if "duration" in a and k["time"] > a["duration"] + 1e-6:
                    errs.append(f"{an}/{where}: key at {k['time']} after the duration {a['duration']}")
        for bn, tl in a.get("bones", {}).items():
            if bn not in seen:
                errs.append(f"{an}: bone {bn} missing")
            for kind, fields in (("rotate", ["value"]), ("translate", ["x", "y"]), ("scale", ["x", "y"])):
                if kind in tl:
                    keys_ok(f"{bn}.{kind}", tl[kind], fields)
            for kind in tl:
                if kind not in ("rotate", "translate", "scale"):
                    errs.append(f"{an}: bone {bn} has unknown timeline {kind}")
        for sn, tl in a.get("slots", {}).items():
            if sn not in slots:
                errs.append(f"{an}: slot {sn} missing")
            if "color" in tl:
                keys_ok(f"{sn}.color", tl["color"], ["color"])
                for k in tl["color"]:
                    if not COLOR.match(k["color"]):
                        errs.append(f"{an}/{sn}: bad colour {k['color']}")
            if "attachment" in tl:
                keys_ok(f"{sn}.attachment", tl["attachment"], ["name"])
                for k in tl["attachment"]:
                    if k["name"] is not None and k["name"] not in atts:
                        errs.append(f"{an}/{sn}: attachment {k['name']} missing")
        ev = a.get("events", [])
        keys_ok("events", ev, ["name"])
    if name in ("card",):
        for s in range(1, 6):
            ev = [e["name"] for e in doc["animations"][f"card_{s}"].get("events", [])]
            if ev != ["complete"]:
                errs.append(f"card_{s}: the flip must end with the event complete, has {ev}")
    return errs


def main():
    names = sys.argv[1:] or MENU
    bad = 0
    for n in names:
        errs = check(n)
        print(f"{n}: {'ok' if not errs else str(len(errs)) + ' problems'}")
        for e in errs:
            print("   ", e)
        bad += len(errs)
    sys.exit(1 if bad else 0)


if __name__ == "__main__":
    main()
