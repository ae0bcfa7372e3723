"""Regenerates every menu picture and skeleton, then checks the skeletons.

usage: python3 tools/art-menu/build_all.py
"""
import subprocess
import sys
import os

HERE = os.path.dirname(os.path.abspath(__file__))
for script in ("splash.py", "title.py", "menus.py", "panels.py", "tutorials.py", "cardpics.py", "cards.py"):
    subprocess.run([sys.executable, os.path.join(HERE, script)], check=True, cwd=HERE)
sys.exit(subprocess.run([sys.executable, os.path.join(HERE, "check_skeletons.py")], cwd=HERE).returncode)
