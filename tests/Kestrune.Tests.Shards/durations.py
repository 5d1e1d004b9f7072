#!/usr/bin/env python3
"""Sums a test run's durations per test collection of the game's tests (a .trx file of the shards or of
tests/Kestrune.Tests), for durations.txt: python3 durations.py RUN.trx... > durations.txt"""
import re, sys, os, xml.etree.ElementTree as ET
from collections import defaultdict

ns = {'t': 'http://microsoft.com/schemas/VisualStudio/TeamTest/2010'}
root_dir = os.path.dirname(os.path.abspath(__file__))
tests_dir = os.path.join(root_dir, '..', 'Kestrune.Tests')

# Classes placed in a named collection: [Collection(X.Name)] or [Collection("name")].
named = {}
consts = {}
for folder, _, files in os.walk(tests_dir):
    if os.sep + 'obj' in folder or os.sep + 'bin' in folder:
        continue
    for f in files:
        if f.endswith('.cs'):
            src = open(os.path.join(folder, f), encoding='utf-8').read()
            for m in re.finditer(r'class (\w+)\s*\{[^}]*?public const string Name = "([^"]+)"', src, re.S):
                consts[m.group(1) + '.Name'] = m.group(2)
            ns_m = re.search(r'^namespace ([\w.]+)', src, re.M)
            for m in re.finditer(r'\[Collection\(([^)]+)\)\]\s*(?:\[[^\]]*\]\s*)*(?:public |internal )?(?:sealed |static |abstract )*(?:partial )?class (\w+)', src):
                named[(ns_m.group(1) if ns_m else '') + '.' + m.group(2)] = m.group(1)

def hms(s):
    h, m, sec = s.split(':')
    return int(h) * 3600 + int(m) * 60 + float(sec)

total = defaultdict(float)
for path in sys.argv[1:]:
    tree = ET.parse(path)
    classes = {}
    for t in tree.getroot().iterfind('.//t:UnitTest', ns):
        tm = t.find('t:TestMethod', ns)
        classes[t.get('id')] = tm.get('className')
    for r in tree.getroot().iterfind('.//t:UnitTestResult', ns):
        cls = classes.get(r.get('testId'))
        if cls is None or not cls.startswith('Kestrune.Tests.') or r.get('duration') is None:
            continue
        key = named.get(cls)
        if key is not None:
            key = consts.get(key, key.strip('"'))
        else:
            key = 'Test collection for ' + cls
        total[key] += hms(r.get('duration'))

print('# Seconds each collection of the game\'s tests took in one run (durations.py); the shards are dealt by them.')
for k, v in sorted(total.items(), key=lambda kv: -kv[1]):
    print(f'{v:.2f} {k}')
