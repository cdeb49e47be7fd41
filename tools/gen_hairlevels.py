# Levels worked on the patient's hair and face: the haircut (3), the facial (4) and the shave (9).
import math
import sys; sys.path.insert(0, __file__.rsplit("/", 1)[0])
from gen_common import *
from gen_ui import *

PATIENT_LAYER, SPECK_LAYER = 8, 9
EYES = "/Patient/Hips/Head/Eyes#Animator"
UI = "/HUD#UIManager"
TOOLBAR = "/Managers#Toolbar"
AM = "/Managers#ActivityManager"
SM = "/Managers#SaveManager"
HEAD = (0.0, 1.4, 0.0)
HEAD_RADIUS = 0.25

def tool_button(name, i, count, text, icon_name, color, hint, on_click_extra=()):
    clicks = [{"to": UI, "call": "UIManager.PressButton"},
              {"to": TOOLBAR, "call": "Toolbar.SelectTool", "arg": i},
              {"to": UI, "call": "UIManager.ChangeHint", "arg": hint}] + list(on_click_extra)
    return ui(name, pos=(130 * i - 65 * (count - 1), 0), size=(112, 112), scripts={
        **img(color, "Circle"), "Button": {"Interactable": False, "OnClick": clicks}}, children=[
        ui("Icon", pos=(0, -8), size=(56, 56), scripts=icon(icon_name)),
        ui("Caption", pos=(0, 34), size=(120, 30), scripts=label(text, 20, "#ffffff", True)),
        ui("Done", pos=(38, -38), size=(40, 40), active=False, scripts=img("#4fd1b8", "Circle", raycast=False), children=[
            ui("Check", size=(26, 26), scripts=icon("check"))]),
    ])

def activity_ui(bars, buttons, extra=()):
    toolbar = ui("Toolbar", anchor=(0.5, 1), pos=(0, -90), size=(130 * len(buttons) + 30, 140),
                 scripts=img("#fff6e8e0", "RoundedRect", 40, raycast=False), children=buttons)
    return node("UI", scripts={"Canvas": {"SortOrder": 5}, "UIRect": {}}, children=bars + list(extra) + [toolbar])

def particles(name, color, speed=1.2, spread=12, rate=60, size=0.012, gravity=0.0, lifetime=0.35, rot=None, active=None,
              play_on_awake=False, looping=True, burst=0, duration=1.0):
    fx = {"StartColor": color, "Rate": rate, "Speed": speed, "SpreadAngle": spread, "Size": size, "Gravity": gravity,
          "Lifetime": lifetime, "PlayOnAwake": play_on_awake, "Seed": 7}
    if not looping: fx.update({"Looping": False, "Burst": burst, "Duration": duration})
    return node(name, rot=rot, active=active, scripts={"ParticleEffect": fx})

def probe(level, tool, layer, tag):
    return {"isUsable": True, "Forward": True, "detectableLayers": 1 << layer, "detectableTag": tag,
            "origin": f"{level}/Tools/{tool}/Tip"}

def step_done(level, button, next_button, hint):
    return [{"to": f"{level}/UI/Toolbar/{button}#Button", "call": "Button.Interactable", "arg": False},
            {"to": f"{level}/UI/Toolbar/{button}/Done", "call": "SceneObject.SetActive", "arg": True},
            {"to": f"{level}/UI/Toolbar/{next_button}#Button", "call": "Button.Interactable", "arg": True},
            {"to": UI, "call": "UIManager.ChangeHint", "arg": hint}]

def last_step_done(level, button, hint):
    return [{"to": f"{level}/UI/Toolbar/{button}#Button", "call": "Button.Interactable", "arg": False},
            {"to": f"{level}/UI/Toolbar/{button}/Done", "call": "SceneObject.SetActive", "arg": True},
            {"to": UI, "call": "UIManager.ChangeHint", "arg": hint},
            {"to": f"{level}#Activity", "call": "Activity.ActivityComplete", "arg": 1.5}]

def on_complete(cash, next_index):
    return [{"to": SM, "call": "SaveManager.AddCash", "arg": cash},
            {"to": AM, "call": "ActivityManager.NexActivityUnlock", "arg": next_index},
            {"to": AM, "call": "ActivityManager.NexActivityUnlock"}]

def activity(n, cash, time, first_button, hint, children, next_index):
    path = f"/Activities/Level{n}"
    return node(f"Level{n}", scripts={"Activity": {
        "Cash": cash, "Time": time, "OnInitDelayTimer": 1.2, "Tools": f"{path}/Tools",
        "OnInit": [{"to": UI, "call": "UIManager.ChangeHint", "arg": hint},
                   {"to": f"{path}/UI/Toolbar/{first_button}", "call": "Button.Interactable", "arg": True}],
        "OnComplete": on_complete(cash, next_index)}}, children=children)

def skin_point(x, y, lift=0.004):
    # A point on the front of the head at (x, y), just proud of the skin.
    dx, dy = x - HEAD[0], y - HEAD[1]
    return [x, y, round(HEAD[2] - math.sqrt(HEAD_RADIUS ** 2 - dx * dx - dy * dy) - lift, 4)]

def close_up(pos, pitch, fov):
    return node("CloseUp", pos=pos, rot=[pitch, 0, 0], scripts={"VirtualCamera": {"Priority": 20, "FieldOfView": fov}})

def tool_movement(level, fov, x_limit, y_limit, sway=True, zoom=True):
    tm = {"forward": True, "movementSpeed": 1.6, "movementSmoothness": 0.06, "xLimit": x_limit, "yLimit": y_limit,
          "applyRotationalSway": sway, "adjustFOV": zoom, "normalFOV": fov, "focusedFOV": fov - 4 if zoom else fov,
          "camFOV": fov, "makeupCam": f"{level}/CloseUp#VirtualCamera"}
    return {"ToolMovement": tm}

# The front of the hair, where the clippers bite; a box in front of every style the patient can have.
HAIR_FRONT = [0.0, 1.625, -0.265]
def hair_area():
    return node("HairArea", pos=HAIR_FRONT, tag="hair", layer=PATIENT_LAYER, scripts={"BoxCollider": {"Size": [0.46, 0.19, 0.04]}})

def clippers(level, name, kind, bar_name, done_hooks):
    # The trimmer does the cutting but has no bar, sound or hook of its own; the scan-style tool on the same
    # object fills the bar and buzzes while the blade is on the hair. It needs at least 200 frames on the hair,
    # the trimmer at most 10 / trimmingSpeed seconds, so the cut always comes before the step is done.
    p = f"{level}/Tools/{name}"
    trimmer = {"type": kind, "trimmingSpeed": 5, "trimParticlePrefab": f"{p}/Clippings", **probe(level, name, PATIENT_LAYER, "hair")}
    del trimmer["isUsable"]
    scripts = {"HairTrimmerTool": trimmer,
               "SkeletonTool": {**probe(level, name, PATIENT_LAYER, "hair"), "Slider": f"{level}/UI/{bar_name}#Slider", "CompleteEvent": done_hooks},
               "AudioSource": {"Clip": "trimmer", "Loop": True, "Volume": 0.6}}
    visuals = [mesh("Blade", "Cube", [0, 0.0, -0.006], [0.06, 0.012, 0.012], "#d7dde5"),
               mesh("Teeth", "Cube", [0, 0.008, -0.002], [0.056, 0.006, 0.004], "#9aa4b1"),
               mesh("Body", "Capsule", [0, -0.06, -0.03], [0.05, 0.055, 0.035], "#2d3645", rot=[25, 0, 0]),
               mesh("Switch", "Cube", [0, -0.05, -0.05], [0.014, 0.02, 0.008], "#4fd1b8", rot=[25, 0, 0])]
    fx = particles("Clippings", "#6b4226", speed=0.45, spread=75, rate=70, size=0.009, gravity=0.35, lifetime=0.6,
                   rot=[0, 180, 0], active=False)
    return node(name, active=False, scripts=scripts, children=[node("Tip", pos=[0, 0, 0])] + visuals + [fx])

# ---------------------------------------------------------------- level 3: a haircut
L3 = "/Activities/Level3"
dye_panel = ui("DyePanel", anchor=(1, 0.5), pos=(-200, -20), size=(340, 250), active=False,
               scripts=img("#fff6e8e8", "RoundedRect", 26), children=[
    ui("Caption", anchor=(0.5, 0), pos=(0, 30), size=(320, 36), scripts=label("Pick a dye colour", 24, "#1d2b45", True)),
    ui("Palette", pos=(0, -2), size=(310, 120), scripts={**img("#1d2b45", "RoundedRect", 10),
        "ColorPicker": {"receiver": f"{L3}/UI/DyePanel/Chosen", "Columns": 10, "Rows": 4}}),
    ui("ChosenCaption", anchor=(0.5, 1), pos=(-55, -36), size=(160, 36), scripts=label("Your colour", 22, "#4a5672", True, "MiddleRight")),
    ui("Chosen", anchor=(0.5, 1), pos=(72, -36), size=(64, 40), scripts=img("#b04fd8", "RoundedRect", 12, raycast=False)),
])
# A squeeze bottle held below the nozzle, leaning back toward the doctor.
dye_vis = [mesh("Nozzle", "Cone", [0, -0.004, -0.012], [0.018, 0.03, 0.018], "#f4f6f8", rot=[90, 0, 0]),
           mesh("Bottle", "Cylinder", [0, -0.05, -0.04], [0.042, 0.04, 0.042], "#c04fd8", rot=[30, 0, 0]),
           mesh("Label", "Cylinder", [0, -0.05, -0.04], [0.044, 0.013, 0.044], "#ffffff", rot=[30, 0, 0]),
           mesh("Cap", "Cylinder", [0, -0.018, -0.022], [0.03, 0.008, 0.03], "#f4f6f8", rot=[30, 0, 0])]
dye = node("Dye", active=False, scripts={
    "HairColorTool": {**probe(L3, "Dye", PATIENT_LAYER, "hair"), "Slider": f"{L3}/UI/DyeBar#Slider", "colorSpeed": 2,
                      "colorParticlePrefab": f"{L3}/Tools/Dye/Splash", "SFX": ["dye"],
                      "CompleteEvent": [{"to": f"{L3}/UI/DyePanel", "call": "SceneObject.SetActive", "arg": False}]
                                       + last_step_done(L3, "DyeButton", "What a look! The patient loves the new colour.")},
    "AudioSource": {"Clip": "dye", "Loop": True, "Volume": 0.6}}, children=[
    node("Tip", pos=[0, 0, 0])] + dye_vis + [
    particles("Splash", "#b04fd8", speed=0.5, spread=22, rate=90, size=0.011, lifetime=0.3, active=False, play_on_awake=True)])
level3 = activity(3, 200, "1:00 PM", "TrimButton", "Time for a new look! Pick the clippers on the tool bar.", [
    close_up([0, 1.54, -1.1], 3, 40),
    hair_area(),
    node("Tools", pos=[0, 1.6, -0.36], scripts=tool_movement(L3, 40, [-0.2, 0.2], [-0.08, 0.1], sway=False), children=[
        clippers(L3, "Clippers", "Trim", "TrimBar",
                 step_done(L3, "TrimButton", "DyeButton", "A sharp new cut! Now pick the dye for a splash of colour.")),
        dye,
    ]),
    activity_ui([bar("TrimBar", "Trimming", "#9aa7c2"), bar("DyeBar", "Dyeing", "#c04fd8")], [
        tool_button("TrimButton", 0, 2, "Clippers", "cross", "#4a5568", "Hold and move the clippers over the hair."),
        tool_button("DyeButton", 1, 2, "Dye", "drop", "#c04fd8", "Pick a colour on the palette, then hold the dye on the hair.",
                    on_click_extra=[{"to": f"{L3}/UI/DyePanel", "call": "SceneObject.SetActive", "arg": True}]),
    ], extra=[dye_panel]),
], 3)

# ---------------------------------------------------------------- level 4: a facial
L4 = "/Activities/Level4"
BROW_Y, BROW_X = 1.508, 0.085
# Stray hairs where a tidy brow has none: under each brow, above the eyelid, and between the two brows.
strays = [(side * BROW_X + dx, BROW_Y - 0.014, tilt * side) for side in (-1, 1) for dx, tilt in [(-0.03, 14), (0.0, -6), (0.028, 10)]]
strays += [(-0.016, BROW_Y - 0.002, 8), (0.014, BROW_Y + 0.001, -10)]
brow_hairs = [node(f"BrowHair{k+1}", pos=[round(x, 4), round(y, 4), -0.229], tag="Eyebros", layer=SPECK_LAYER,
                   scripts={"BoxCollider": {"Size": [0.022, 0.022, 0.03]}}, children=[
                  mesh("Strand", "Cube", [0, 0, 0], [0.0035, 0.016, 0.0035], "#4a2c18", rot=[0, 0, tilt])])
              for k, (x, y, tilt) in enumerate(strays)]

def blackhead(k, pos):
    p = f"{L4}/Blackheads/Blackhead{k}"
    # Turned so its up points out of the skin, the way the plug is squeezed out.
    return mesh(f"Blackhead{k}", "Sphere", pos, [0.013, 0.008, 0.013], "#2b2118", rot=[-90, 0, 0], tag="BlackHead", extra={
        "BoxCollider": {"Size": [3.6, 3.0, 3.6]},
        "BlackHeadExtraction": {"tool": f"{L4}/Tools/Extractor#BlackHeadTool", "popHeight": 0.012, "squeezeTime": 0.8, "popTime": 0.3,
                                "popParticles": f"{p}/Pop#ParticleEffect", "popSound": "pop"},
        "AudioSource": {"Volume": 0.8}}, children=[
        particles("Pop", "#f7e7c6", speed=0.35, spread=70, size=0.006, gravity=0.3, lifetime=0.35, rot=[-90, 0, 0],
                  looping=False, burst=10, rate=0, duration=0.3)])

nose = [0.012, 1.385]
blackheads = [blackhead(1, skin_point(0.0, 1.462)),
              # The nose stands out from the face: its tip is a small sphere of its own.
              blackhead(2, [nose[0], nose[1], -0.263]),
              blackhead(3, skin_point(-0.075, 1.352)),
              blackhead(4, skin_point(0.082, 1.36))]
tweezers_vis = [mesh("BladeL", "Cube", [-0.004, -0.035, -0.035], [0.004, 0.1, 0.007], "#c9d3de", rot=[45, 0, 3]),
                mesh("BladeR", "Cube", [0.004, -0.035, -0.035], [0.004, 0.1, 0.007], "#c9d3de", rot=[45, 0, -3]),
                mesh("Grip", "Cube", [0, -0.05, -0.05], [0.014, 0.03, 0.01], "#ff8a5b", rot=[45, 0, 0])]
tweezers = node("Tweezers", active=False, scripts={
    "EyebrosTool": {**probe(L4, "Tweezers", SPECK_LAYER, "Eyebros"), "Slider": f"{L4}/UI/PluckBar#Slider",
                    "trimParticlePrefab": f"{L4}/Tools/Tweezers/Puff", "ParticleColor": "#ffffff", "SFX": ["click", "tick", "pluck"],
                    "CompleteEvent": step_done(L4, "PluckButton", "ExtractButton",
                                               "Neat brows! Now pick the extractor and press out every blackhead.")},
    # The "work" clip is a short tick: looped it would buzz, so it sounds once as the tweezers close.
    "AudioSource": {"Clip": "tick", "Loop": False, "Volume": 0.5}}, children=[
    node("Tip", pos=[0, 0, 0])] + tweezers_vis + [
    particles("Puff", "#ffffff", speed=0.25, spread=80, size=0.006, gravity=0.2, lifetime=0.3, rot=[0, 180, 0], active=False,
              looping=False, burst=6, rate=0, duration=0.2)])
extractor = node("Extractor", active=False, scripts={
    "BlackHeadTool": {**probe(L4, "Extractor", 0, "BlackHead"), "Slider": f"{L4}/UI/BlackheadBar#Slider",
                      "toolmesh": f"{L4}/Tools/Extractor/Stick#MeshRenderer",
                      "CompleteEvent": last_step_done(L4, "ExtractButton", "Fresh and clean! The facial is done.")}}, children=[
    node("Tip", pos=[0, 0, 0]),
    mesh("Stick", "Capsule", [0, -0.04, -0.04], [0.011, 0.05, 0.011], "#d7dde5", rot=[45, 0, 0])])
level4 = activity(4, 250, "2:30 PM", "PluckButton", "A facial today. Pick the tweezers to tidy up the eyebrows.", [
    close_up([0, 1.44, -1.05], 2, 40),
    node("BrowHairs", children=brow_hairs),
    node("Blackheads", children=blackheads),
    # Close to the skin, so that what lines up on screen also lines up along the tools' straight-ahead probes.
    # They start in the clear between the blackheads, so the first catch is the player's aim.
    node("Tools", pos=[0, 1.422, -0.3], scripts=tool_movement(L4, 40, [-0.16, 0.16], [-0.1, 0.12], sway=False, zoom=False),
         children=[tweezers, extractor]),
    activity_ui([bar("PluckBar", "Eyebrow hairs", "#ffb36b"), bar("BlackheadBar", "Blackheads", "#4fd1b8")], [
        tool_button("PluckButton", 0, 2, "Tweezers", "plus", "#ff8a5b", "Touch each stray eyebrow hair with the tweezers."),
        tool_button("ExtractButton", 1, 2, "Extractor", "dot", "#2bb3a3", "Hold the extractor on a blackhead to press it out."),
    ]),
], 4)

# ---------------------------------------------------------------- level 9: a shave
L9 = "/Activities/Level9"
nicks = []
for k, (x, y) in enumerate([(-0.07, 1.545), (0.0, 1.575), (0.075, 1.55), (-0.035, 1.61), (0.04, 1.615)]):
    nicks.append(node(f"Nick{k+1}", pos=skin_point(x, y, lift=0.002), tag="cotton", layer=SPECK_LAYER,
                      scripts={"SphereCollider": {"Radius": 0.028}}, children=[
        mesh("Cut", "Sphere", [0, 0, 0], [0.016, 0.007, 0.006], "#c8323a", rot=[0, 0, 15 - 10 * k])]))
cotton = node("Cotton", active=False, scripts={
    "Cotton": {**probe(L9, "Cotton", SPECK_LAYER, "cotton"), "Slider": f"{L9}/UI/SwabBar#Slider",
               "trimParticlePrefab": f"{L9}/Tools/Cotton/Fluff", "ParticleColor": "#ffffff", "babayAnimator": EYES,
               "CompleteEvent": last_step_done(L9, "CottonButton", "Smooth and soothed. Looking cool for summer!")},
    "AudioSource": {"Clip": "swab", "Loop": False, "Volume": 0.7}}, children=[
    node("Tip", pos=[0, 0, 0]),
    mesh("Stick", "Cylinder", [0.0, -0.09, -0.02], [0.008, 0.09, 0.008], "#f4f1e8", rot=[-10, 0, 0]),
    mesh("Ball", "Sphere", [0.0, 0.0, 0.0], [0.03, 0.04, 0.03], "#fff3e0"),
    particles("Fluff", "#ffffff", speed=0.3, spread=60, rate=40, size=0.008, gravity=-0.5)])
level9 = activity(9, 400, "5:30 PM", "ShaveButton", "Too hot for all that hair! Pick the clippers for a summer shave.", [
    close_up([0, 1.56, -1.05], 3, 40),
    hair_area(),
    node("Nicks", children=nicks),
    node("Tools", pos=[0, 1.58, -0.36], scripts=tool_movement(L9, 40, [-0.2, 0.2], [-0.08, 0.1], sway=False), children=[
        clippers(L9, "Clippers", "Clean", "ShaveBar",
                 step_done(L9, "ShaveButton", "CottonButton", "All off! A few tiny nicks: pick the cotton and dab each one.")),
        cotton,
    ]),
    activity_ui([bar("ShaveBar", "Shaving", "#9aa7c2"), bar("SwabBar", "Nicks dabbed", "#ffffff")], [
        tool_button("ShaveButton", 0, 2, "Clippers", "cross", "#4a5568", "Hold and move the clippers over the hair to shave it all off."),
        tool_button("CottonButton", 1, 2, "Cotton", "dot", "#9aa7c2", "Dab every little nick with the cotton."),
    ]),
], 9)

LEVELS = {3: level3, 4: level4, 9: level9}
