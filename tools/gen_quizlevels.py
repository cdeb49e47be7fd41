# Levels that are answered by typing: the eye test (6), the check-up (7) and the final exam (10).
import sys; sys.path.insert(0, __file__.rsplit("/", 1)[0])
from gen_common import *
from gen_ui import *

def label(text, size=28, color="#1d2b45", bold=False, align="MiddleCenter"):
    return {"Label": {"Text": text, "FontSize": size, "Color": color, "Bold": bold, "Alignment": align}}

UI = "/HUD"

def entry(name, pos, size, placeholder, submit=None, path=None):
    # A typed field: the frame, the text and the placeholder.
    scripts = {**img("#ffffff", "RoundedRect", 14),
               "InputField": {"TextLabel": f"{path}/{name}/Text#Label", "Placeholder": f"{path}/{name}/Placeholder#Label", "CharacterLimit": 24}}
    if submit: scripts["InputField"]["OnSubmit"] = submit
    return ui(name, pos=pos, size=size, scripts=scripts, children=[
        ui("Text", anchor=(0, 0.5), pivot=(0, 0.5), pos=(18, 0), size=(size[0] - 36, size[1] - 10), scripts=label("", 30, "#1d2b45", True, "MiddleLeft")),
        ui("Placeholder", anchor=(0, 0.5), pivot=(0, 0.5), pos=(18, 0), size=(size[0] - 36, size[1] - 10), scripts=label(placeholder, 26, "#9aa7c2", False, "MiddleLeft")),
    ])

def reference(answer):
    # The panel's first text field holds the expected answer; it is never shown or typed into.
    return ui("Answer", size=(1, 1), scripts={"InputField": {"Text": answer, "Interactable": False}})

def activity(n, cash, hint, children, on_complete, extra=None):
    path = f"/Activities/Level{n}"
    a = {"Cash": cash, "OnInitDelayTimer": 1.0, "Tools": f"{path}/Tools",
         "OnInit": [{"to": UI, "call": "UIManager.ChangeHint", "arg": hint}], "OnComplete": on_complete}
    if extra: a.update(extra)
    return node(f"Level{n}", scripts={"Activity": a}, children=[node("Tools")] + children)

def on_complete(cash, next_index):
    return [{"to": "/Managers", "call": "SaveManager.AddCash", "arg": cash},
            {"to": "/Managers", "call": "ActivityManager.NexActivityUnlock", "arg": next_index},
            {"to": "/Managers", "call": "ActivityManager.NexActivityUnlock"}]

def card(children, size=(560, 520), pos=(300, 20)):
    return ui("Card", pos=pos, size=size, scripts=img("#fff6e8f2", "RoundedRect", 30), children=children)

# ---------------------------------------------------------------- level 6: eye test
L6 = "/Activities/Level6"
charts = ["E", "F P", "T O Z", "L P E D", "P E C F D", "E D F C Z P", "F E L O P Z D", "2 4 8 9"]
panels = []
for i, chart in enumerate(charts):
    p = f"{L6}/UI/Card/Chart{i+1}"
    size = [96, 80, 70, 62, 54, 48, 42, 56][i]
    panels.append(ui(f"Chart{i+1}", size=(560, 520), active=(i == 0), children=[
        reference(chart.replace(" ", "").lower() if i < 7 else "2489"),
        ui("Line", pos=(0, -175), size=(500, 36), scripts=label(f"Chart {i+1} of 8", 24, "#4a5672", True)),
        ui("Letters", pos=(0, -60), size=(520, 140), scripts=label(chart, size, "#1d2b45", True)),
        ui("Ask", pos=(0, 60), size=(500, 40), scripts=label("What does the patient read? Type it and press Enter.", 22, "#4a5672")),
        entry("Entry", (0, 140), (420, 70), "letters on the chart", path=p, submit=[
            {"to": f"{L6}", "call": "Eye.CheckIndex", "arg": i},
            {"to": f"{L6}", "call": "Eye.checkEye", "dynamic": True}]),
    ]))
level6 = activity(6, 250, "Eye test: type the line the patient reads off each chart.", [
    node("CloseUp", pos=[0.0, 1.35, -1.9], rot=[4, 0, 0], scripts={"VirtualCamera": {"Priority": 20, "FieldOfView": 42}}),
    node("UI", scripts={"Canvas": {"SortOrder": 5}, "UIRect": {}}, children=[card(panels)]),
], on_complete(250, 6))
level6["scripts"]["Eye"] = {"Questions": [f"{L6}/UI/Card/Chart{i+1}" for i in range(8)],
                           "checkupEnd": [{"to": L6, "call": "Activity.ActivityComplete", "arg": 1.0}]}

# ---------------------------------------------------------------- level 7: check-up (form, then exercise)
L7 = "/Activities/Level7"
form = ui("Form", pos=(300, 20), size=(560, 540), scripts={**img("#fff6e8f2", "RoundedRect", 30),
    "FormChecker": {"input_Field": [f"{L7}/UI/Form/Name", f"{L7}/UI/Form/Age", f"{L7}/UI/Form/Complaint"],
                    "Activate_Trigger_List": [f"{L7}/UI/Exercise"],
                    "Treatment_Five": [{"to": f"{L7}/UI/Form", "call": "SceneObject.SetActive", "arg": False},
                                       {"to": f"{L7}/UI/Exercise", "call": "SceneObject.SetActive", "arg": True},
                                       {"to": f"{L7}/UI/Exercise", "call": "ExercieTime.StarTime", "arg": True},
                                       {"to": UI, "call": "UIManager.ChangeHint", "arg": "Cheer the patient on: tap every heart before the time runs out!"}]}},
    children=[
        ui("Title", pos=(0, -220), size=(500, 50), scripts=label("Patient intake form", 34, "#1d2b45", True)),
        ui("NameCaption", pos=(-150, -150), size=(200, 40), scripts=label("Name", 24, "#4a5672", True, "MiddleLeft")),
        entry("Name", (70, -150), (300, 60), "full name", path=f"{L7}/UI/Form"),
        ui("AgeCaption", pos=(-150, -70), size=(200, 40), scripts=label("Age", 24, "#4a5672", True, "MiddleLeft")),
        entry("Age", (70, -70), (300, 60), "years", path=f"{L7}/UI/Form"),
        ui("ComplaintCaption", pos=(-150, 10), size=(200, 40), scripts=label("Complaint", 24, "#4a5672", True, "MiddleLeft")),
        entry("Complaint", (70, 10), (300, 60), "what hurts?", path=f"{L7}/UI/Form"),
        ui("Note", pos=(0, 90), size=(500, 40), scripts=label("Every field is needed.", 22, "#9aa7c2")),
        ui("Done", pos=(0, 180), size=(260, 80), scripts={**img("#ff8a5b", "RoundedRect", 40),
            "Button": {"OnClick": [{"to": UI, "call": "UIManager.PressButton"}, {"to": f"{L7}/UI/Form", "call": "FormChecker.CheckForm", "arg": 2}]}},
           children=[stretch("Caption", scripts=label("Done", 32, "#ffffff", True))]),
    ])
hearts = []
for k, (x, y) in enumerate([(-180, -120), (150, -160), (-60, 40), (190, 60), (-200, 150)]):
    hp = f"{L7}/UI/Exercise/Hearts/Heart{k+1}"
    hearts.append(ui(f"Heart{k+1}", pos=(x, y), size=(84, 84), scripts={
        "Image": {"Sprite": {"shape": "Icon", "icon": "heart"}, "Color": "#ff5d73"},
        "Button": {"OnClick": [{"to": f"{L7}/UI/Exercise", "call": "TaskManager.CurrentProgress"},
                               {"to": hp, "call": "SceneObject.SetActive", "arg": False}]}}))
exercise = ui("Exercise", pos=(300, 20), size=(560, 540), active=False, scripts={
    **img("#fff6e8d0", "RoundedRect", 30),
    "ExercieTime": {"LapTime": 15, "UI_TEXT": f"{L7}/UI/Exercise/Clock#Label",
                    "LevelComplet": [{"to": f"{L7}/UI/Exercise/Rest", "call": "SceneObject.SetActive", "arg": True},
                                     {"to": f"{L7}/UI/Exercise/Rest", "call": "timer.StartTime"},
                                     {"to": UI, "call": "UIManager.ChangeHint", "arg": "Time's up! A short rest, then the check-up is done."}]},
    "TaskManager": {"Task": f"{L7}/UI/Exercise/Cheered", "RequiredTask": 5, "Items": f"{L7}/UI/Exercise/ItemsLeft#Label"}},
    children=[
        ui("Clock", pos=(0, -225), size=(500, 50), scripts=label("Time Left : 15", 34, "#1d2b45", True)),
        ui("ItemsLeft", pos=(0, -180), size=(500, 36), scripts=label("Items Left: 5", 24, "#4a5672", True)),
        ui("Wheel", pos=(0, 20), size=(220, 220), scripts={**img("#2bb3a3", "Ring", raycast=False), "Fan": {"z": True, "speed": 220}}, children=[
            ui("SpokeA", size=(16, 200), scripts=img("#2bb3a3", "RoundedRect", 8, raycast=False)),
            ui("SpokeB", size=(200, 16), scripts=img("#2bb3a3", "RoundedRect", 8, raycast=False)),
            ui("Hub", size=(44, 44), scripts=img("#1d2b45", "Circle", raycast=False))]),
        node("Hearts", scripts={"UIRect": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}}, children=hearts),
        ui("Cheered", pos=(0, 200), size=(400, 50), active=False, scripts=label("Great cheering!", 30, "#2bb3a3", True)),
        ui("Rest", pos=(0, 200), size=(400, 60), active=False, scripts={**img("#1d2b45", "RoundedRect", 30),
            "timer": {"timerText": f"{L7}/UI/Exercise/Rest/Text#Label", "Time": 3,
                      "OnTimerEnd": [{"to": L7, "call": "Activity.ActivityComplete", "arg": 0.5}]}},
           children=[stretch("Text", scripts=label("00:03", 30, "#ffffff", True))]),
    ])
level7 = activity(7, 300, "Check-up time: fill in the patient's intake form.", [
    node("CloseUp", pos=[0.0, 1.3, -2.1], rot=[4, 0, 0], scripts={"VirtualCamera": {"Priority": 20, "FieldOfView": 44}}),
    node("UI", scripts={"Canvas": {"SortOrder": 5}, "UIRect": {}}, children=[form, exercise]),
], on_complete(300, 7))

# ---------------------------------------------------------------- level 10: the final exam
L10 = "/Activities/Level10"
questions = [
    ("What cleans a graze first: spray or plaster?", "spray"),
    ("Cotton swabs wipe away the ...?  (dirt / hair)", "dirt"),
    ("Which scanner shows the bones?  (xray / mirror)", "xray"),
    ("A broken arm gets a ...?  (bandage / haircut)", "bandage"),
    ("How many charts has the eye test?  (type a number)", "8"),
    ("The last eye chart reads ...?  (type the digits)", "2489"),
    ("Scrape gum off the ...?  (teeth / nails)", "teeth"),
    ("Brush teeth to make them ...?  (clean / blue)", "clean"),
    ("A check-up starts with the intake ...?  (form / song)", "form"),
    ("Who treats every patient?  (doctor / robot)", "doctor"),
]
qpanels = []
for i, (q, a) in enumerate(questions):
    p = f"{L10}/UI/Card/Question{i+1}"
    qpanels.append(ui(f"Question{i+1}", size=(560, 520), active=(i == 0), children=[
        reference(a),
        ui("Number", pos=(0, -185), size=(500, 36), scripts=label(f"Question {i+1} of 10", 24, "#4a5672", True)),
        ui("Text", pos=(0, -70), size=(500, 160), scripts=label(q, 32, "#1d2b45", True)),
        entry("Entry", (0, 100), (420, 70), "your answer", path=p, submit=[
            {"to": L10, "call": "FinalQuiz.CheckIndex", "arg": i},
            {"to": L10, "call": "FinalQuiz.checkEye", "dynamic": True}]),
    ]))
level10 = activity(10, 500, "The final exam: answer all ten questions, Doctor.", [
    node("CloseUp", pos=[0.0, 1.3, -2.1], rot=[4, 0, 0], scripts={"VirtualCamera": {"Priority": 20, "FieldOfView": 44}}),
    node("UI", scripts={"Canvas": {"SortOrder": 5}, "UIRect": {}}, children=[card(qpanels)]),
], on_complete(500, 9))
level10["scripts"]["FinalQuiz"] = {"Questions": [f"{L10}/UI/Card/Question{i+1}" for i in range(10)],
    "pass": [{"to": L10, "call": "Activity.ActivityComplete", "arg": 1.0}],
    "End": [{"to": L10, "call": "Activity.ActivityFailed"}]}

LEVELS = {6: level6, 7: level7, 10: level10}
