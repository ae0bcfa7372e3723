"""Regenerates every menu picture and skeleton, then checks all content.

usage: python3 tools/art-menu/build_all.py [--no-check]
"""
import os
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
GENERATORS = ("splash.py", "title.py", "menus.py", "panels.py", "tutorials.py", "cardpics.py", "cards.py", "ads.py")

if __name__ == "__main__":
    for script in GENERATORS:
        subprocess.run([sys.executable, os.path.join(HERE, script)], check=True, cwd=HERE)
    if "--no-check" not in sys.argv[1:]:
        sys.exit(subprocess.run([sys.executable, os.path.join(HERE, "..", "artkit", "check.py")]).returncode)
