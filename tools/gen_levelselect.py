import sys; sys.path.insert(0, __file__.rsplit("/", 1)[0])
from gen_common import *
titles = ["Grazed cheek", "Broken arm?", "Haircut", "Facial", "Toothache", "Eye test", "Check-up", "House call", "Shave", "Final exam"]
levels = []
for i, t in enumerate(titles):
    col, row = i % 5, i // 5
    levels.append({"template": "LevelButton", "name": f"Level{i+1}", "set": {
        ":UIRect.AnchoredPosition": [-440 + col * 220, -105 + row * 210],
        "Open/Number:Label.Text": str(i + 1),
        "Open/Title:Label.Text": t,
        ":Button.OnClick": [{"to": "/Click", "call": "AudioSource.Play"}, {"to": "/LevelSelect", "call": "LevelSelection.PlayLevel", "arg": i}]}})
pips = []
for i in range(8):
    pips.append({"name": f"Ward{i+1}", "scripts": {"UIRect": {"AnchoredPosition": [-245 + i * 70, 0], "SizeDelta": [52, 52]},
        "Image": {"Sprite": {"shape": "Circle"}, "Color": "#2bb3a3", "RaycastTarget": False}},
        "children": [{"name": "Lock", "scripts": {"UIRect": {"SizeDelta": [52, 52]}, "Image": {"Sprite": {"shape": "Circle"}, "Color": "#3a4866", "RaycastTarget": False}},
                      "children": [{"name": "Icon", "scripts": {"UIRect": {"SizeDelta": [28, 28]}, "Image": {"Sprite": {"shape": "Icon", "icon": "lock"}, "Color": "#9aa7c2", "RaycastTarget": False}}}]}]})
scene = {"format": 1, "objects": [
    {"name": "Main Camera", "tag": "MainCamera", "scripts": {"Camera": {"Background": "#1d2b45"}}},
    {"template": "Analytics"},
    {"template": "ClickSound"},
    {"name": "LevelSelect", "scripts": {
        "AudioSource": {},
        "LevelSelection": {"loading": "Canvas/Loading", "loadingSlider": "Canvas/Loading/Bar#Slider",
                           "levels": [f"Canvas/Grid/Level{i+1}" for i in range(10)],
                           "LevelPanel": "Canvas/Featured", "ButtonSound": "click"},
        "LevelLockUnlock": {"levelContainer": "Canvas/Wards/Row"},
        "BackKey": {"OnBack": [{"to": "/LevelSelect", "call": "LevelSelection.BackButton"}]}}},
    {"name": "Canvas", "scripts": {"Canvas": {}, "UIRect": {}}, "children": [
        {"template": "Backdrop"},
        {"name": "Heading", "scripts": {"UIRect": {"AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "AnchoredPosition": [0, 70], "SizeDelta": [900, 80]},
                                        "Label": {"Text": "Choose your patient", "FontSize": 58, "Bold": True, "Alignment": "MiddleCenter", "Color": "#ffffff"}}},
        {"template": "MenuButton", "name": "Back", "set": {":UIRect.AnchorMin": [0, 0], ":UIRect.AnchorMax": [0, 0], ":UIRect.AnchoredPosition": [110, 70],
                                                           ":UIRect.SizeDelta": [170, 70], ":Image.Color": "#2bb3a3", "Caption:Label.Text": "Back", "Caption:Label.FontSize": 30,
                                                           ":Button.OnClick": [{"to": "/LevelSelect", "call": "LevelSelection.BackButton"}]}},
        {"name": "Grid", "scripts": {"UIRect": {"AnchoredPosition": [0, 0], "SizeDelta": [1100, 440]}}, "children": levels},
        {"name": "Featured", "scripts": {"UIRect": {"AnchorMin": [1, 0], "AnchorMax": [1, 0], "AnchoredPosition": [-120, 70], "SizeDelta": [200, 70]}}, "children": [
            {"name": "Entry", "scripts": {"UIRect": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]},
                                          "Image": {"Sprite": {"shape": "RoundedRect", "cornerRadius": 35}, "Color": "#ff8a5b"},
                                          "Button": {"OnClick": [{"to": "/Click", "call": "AudioSource.Play"}, {"to": "/LevelSelect", "call": "LevelSelection.PlayLevel", "arg": 0}]}},
             "children": [
                 {"name": "Open", "scripts": {"UIRect": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]},
                                              "Label": {"Text": "First visit", "FontSize": 28, "Bold": True, "Alignment": "MiddleCenter", "Color": "#ffffff"}}},
                 {"name": "Locked", "active": False, "scripts": {"UIRect": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}}}]}]},
        {"name": "Wards", "scripts": {"UIRect": {"AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "AnchoredPosition": [0, -62], "SizeDelta": [700, 80]}}, "children": [
            {"name": "Caption", "scripts": {"UIRect": {"AnchoredPosition": [0, -44], "SizeDelta": [700, 30]},
                                            "Label": {"Text": "Clinic wards opened", "FontSize": 20, "Alignment": "MiddleCenter", "Color": "#8393b3"}}},
            {"name": "Row", "scripts": {"UIRect": {"AnchoredPosition": [0, 6], "SizeDelta": [600, 60]}}, "children": pips}]},
        {"template": "LoadingPanel"}]}]}
write("content/scenes/LevelSelect.scene.json", scene, "Level list: ten patients, open or locked, and the ward row below.")
