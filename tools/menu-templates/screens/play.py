"""Home, the game launcher and the post-game road (summary, level-up, reward, share, next) and their widgets."""
from kit import *  # noqa: F401,F403

PLAY = "Images/Menu/Main/Play/Play#"
GAME_BUTTON = "Prefabs/Menu/Common/GameButton"
INK = C("fontColorPrimary")


def group(fade=None):
    """A canvas group, with an open/close tween of its own unless the screen drives its alpha itself."""
    comps = [{"type": "CanvasGroup"}]
    if fade is not None:
        comps.append(tween(fade=True, scale=fade, closedScale=[0.9, 0.9], duration=0.3))
    return comps


def card(name, r, children=(), extra=()):
    return {"name": name, "rect": r, "components": [image("#FFFFFFF0", False, COMMON + "panel", sliced=True)] + list(extra),
            "children": list(children)}


def label(name, r, key, size=48, color=INK, align="MiddleCenter"):
    return {"name": name, "rect": r, "components": text(key, size, color, align, key=key)}


def big_button(name, r, key, method, colour=None, fade=True, size=54):
    comps = [image(colour or C("colorPrimary"), True, COMMON + "button", sliced=True)] + button(method, "")
    comps += group(True) if fade else group()
    return {"name": name, "rect": r, "components": comps,
            "children": [{"name": "Text", "rect": padded(16, 8, 16, 8), "components": text(key, size, "#FFFFFF", key=key)}]}


def padded(l, b, r, t):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [l, b], "offsetMax": [-r, -t]}


def screen(template, component, children, **fields):
    comp = {"type": component}
    comp.update(fields)
    return {"name": template, "active": False, "rect": STRETCH,
            "components": [comp, {"type": "CanvasGroup"}, tween(fade=True, duration=0.25)], "children": children}


# ---- widgets -------------------------------------------------------------------------------------------------------

def scoreboard():
    def cell(name, x, icon, key):
        children = [label("Label", rect((0, 1), (1, 1), (0, -20), (0, 60), (0.5, 1)), key, 38, C("fontColorSecondary")),
                    {"name": "Text", "rect": rect((0, 0), (1, 0), (0, 20), (0, 110), (0.5, 0)),
                     "components": text("0", 84, INK, wrap=False)}]
        if icon:
            children.insert(0, {"name": "Icon", "rect": rect((0, 1), (0, 1), (24, -18), (64, 64), (0, 1)),
                                "components": [image("#FFFFFF", False, COMMON + icon, aspect=True)]})
        return card(name, centre(300, 220, x, 0), children)
    return {"name": "Scoreboard", "rect": STRETCH,
            "components": [{"type": "Vantro.Controller.Main.Scoreboard"}] + group(True),
            "children": [cell("ScorePanel", -320, None, "UI_LABEL_SCORE"), cell("CoinsPanel", 0, "coin", "UI_LABEL_COINS"),
                         cell("ExpPanel", 320, "exp", "UI_LABEL_XP")]}


def speechboard():
    faces = [{"name": "Face" + band, "active": band == "100", "rect": STRETCH,
              "components": [image("#FFFFFF", False, PLAY + "face" + band, aspect=True)]}
             for band in ("20", "50", "65", "75", "90", "100")]
    return {"name": "Speechboard", "rect": STRETCH,
            "components": [{"type": "Vantro.Controller.Main.Speechboard"}] + group(True),
            "children": [
                {"name": "FacePanel", "rect": rect((0, 0.5), (0, 0.5), (20, 0), (300, 300), (0, 0.5)), "children": faces},
                {"name": "SpeechBubble", "rect": rect((0, 0), (1, 1), (170, 0), (-360, -20)),
                 "components": [image("#FFFFFF", False, PLAY + "speech_bubble", sliced=True)],
                 "children": [{"name": "SpeechText", "rect": padded(80, 30, 40, 30),
                               "components": text("SCR_GOVER_SPEECH_SUMMARY", 46, INK, key="SCR_GOVER_SPEECH_SUMMARY")}]},
            ]}


def tag_chip():
    # as wide as its tag: the row scrolls when the tags are more than the width
    return {"name": "TagChip", "rect": centre(240, 84),
            "components": [image(C("colorSecondary"), False, COMMON + "pill", sliced=True),
                           {"type": "HorizontalLayoutGroup", "padding": {"left": 28, "right": 28, "top": 0, "bottom": 0},
                            "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": False},
                           {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}],
            "children": [{"name": "Text", "rect": STRETCH, "components": text("", 40, "#FFFFFF", rich=False, wrap=False)}]}


write("Prefabs/Menu/Main/Scoreboard", scoreboard())
write("Prefabs/Menu/Main/Speechboard", speechboard())
write("Prefabs/Menu/Main/TagChip", tag_chip())


# ---- home and launcher ---------------------------------------------------------------------------------------------

def home(key, folder, template):
    radial = {"type": "Vantro.Controller.Main.RadialBar"}
    radial.update({"radial%d" % i: PLAY + "radial%d" % i for i in range(7)})
    return screen(template, "Vantro.Controller.Main.HomeScreen", [
        {"name": "NextPanel", "rect": centre(900, 100, 0, 480), "components": group(False),
         "children": [label("Text", STRETCH, "UI_LABEL_UP_NEXT", 60, C("fontColorPrimary"), "MiddleLeft")]},
        card("PlayPanel", centre(900, 620, 0, 110), [
            {"template": GAME_BUTTON, "name": "GameButton", "rect": centre(312, 212, 0, 0), "scale": [2.6, 2.6, 1]}],
            [image("#FFFFFF00", True)] + button("HandleClickPlayPanel", "") + group(True)),
        {"name": "RadialBar", "rect": centre(300, 300, -230, -420),
         "components": [image("#FFFFFF", False, PLAY + "radial0", aspect=True), radial] + group(True),
         "children": [label("Today", padded(60, 60, 60, 60), "UI_LABEL_TODAY", 44)]},
        {"name": "TodayCard", "rect": centre(440, 300, 200, -420), "components": [image("#FFFFFFE0", False, COMMON + "panel", sliced=True)],
         "children": [label("Text", rect((0, 1), (1, 1), (0, -16), (-40, 80), (0.5, 1)), "SCR_HOME_TOPICS_TODAY", 40),
                      {"name": "TopicsText", "rect": padded(24, 16, 24, 100), "components": text("", 38, INK, rich=False)}]},
        {"name": "HighlightPanel", "rect": centre(900, 120, 0, -650),
         "components": [image(C("colorSecondary"), True, COMMON + "button", sliced=True)] + button("LaunchHighlightGame", "") + group(True),
         "children": [label("Text", STRETCH, "SCR_HOME_HIGHLIGHT", 50, "#FFFFFF")]},
    ], showLogs=False)


def launcher(key, folder, template):
    return screen(template, "Vantro.Controller.Main.GameLauncherScreen", [
        {"name": "GamePanel", "rect": centre(312, 212, 0, 450), "scale": [2.7, 2.7, 1],
         "children": [{"name": "Bg", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [44, 44]},
                       "components": [image("#FFFFFF", False, COMMON + "panel", sliced=True)] + group(True)}]},
        card("DescriptionPanel", centre(940, 300, 0, -120), [
            {"name": "Text", "rect": padded(40, 20, 40, 20), "components": text("", 46, INK, key="")}]),
        {"name": "ScrollingTagPanel", "active": False, "rect": centre(940, 110, 0, -340),
         "components": [{"type": "ScrollRect", "vertical": False, "content": {"ref": "ScrollingTagPanel/ViewportPanel/ContentPanel"},
                         "viewport": {"ref": "ScrollingTagPanel/ViewportPanel"}}],
         "children": [{"name": "ViewportPanel", "rect": STRETCH, "components": [image("#FFFFFF01"), {"type": "RectMask"}],
                       "children": [{"name": "ContentPanel", "rect": {"anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "sizeDelta": [0, 0]},
                                     "components": [{"type": "HorizontalLayoutGroup", "spacing": 16, "childAlignment": "MiddleLeft",
                                                     "childForceExpandWidth": False, "childControlWidth": True, "childControlHeight": False},
                                                    {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}]}]}]},
        big_button("PlayButton", centre(640, 170, 0, -540), "SCR_GLCHR_PLAY_BUTTON", "OnClickPlayGame"),
        big_button("BackButton", centre(430, 130, -255, -740), "UI_BTN_BACK", "OnClickBack", C("colorSettings"), fade=False),
        big_button("ChallengeButton", centre(430, 130, 255, -740), "UI_BTN_CHALLENGE_FRIEND", "OnClickChallengeFriend", C("colorSecondary"), size=46),
    ], gamePrefab=GAME_BUTTON, tagPrefab="Prefabs/Menu/Main/TagChip")


# ---- post-game road ------------------------------------------------------------------------------------------------

def summary(key, folder, template):
    return screen(template, "Vantro.Controller.Main.GameOverSummaryScreen", [
        {"name": "ScorePanel", "rect": centre(1000, 240, 0, 640), "components": group()},
        {"name": "SpeechPanel", "rect": centre(1000, 340, 0, 320), "components": group()},
        {"name": "PlayAgainText", "rect": centre(940, 110, 0, 90), "components": text("SCR_GOVER_PLAY_AGAIN", 46, INK, key="SCR_GOVER_PLAY_AGAIN") + group()},
        card("ProgressPanel", centre(940, 400, 0, -230), [
            label("Heading", rect((0, 1), (1, 1), (0, -20), (-60, 70), (0.5, 1)), "SCR_GOVER_SUM_IN_PROGRESS", 42, C("fontColorSecondary")),
            {"name": "Text", "rect": padded(40, 30, 40, 100), "components": text("", 44, INK)}], group()),
        big_button("NextButton", centre(640, 170, 0, -560), "UI_BTN_NEXT", "OnClickNext", fade=False),
        big_button("SkipButton", centre(400, 120, 0, -760), "UI_BTN_SKIP", "OnClickSkip", C("colorSettings"), fade=False),
        {"name": "DebugText", "active": False, "rect": rect((1, 1), (1, 1), (-20, -20), (200, 60), (1, 1)), "components": text("", 30, INK)},
    ], scorePanel={"ref": "ScorePanel"}, scoreboardPrefab="Prefabs/Menu/Main/Scoreboard", playAgainText={"ref": "PlayAgainText"},
       speechPanel={"ref": "SpeechPanel"}, speechboardPrefab="Prefabs/Menu/Main/Speechboard",
       normalProgressPanel={"ref": "ProgressPanel"}, normalProgressText={"ref": "ProgressPanel/Text"},
       nextButton={"ref": "NextButton"}, skipButton={"ref": "SkipButton"})


def level_up(key, folder, template):
    return screen(template, "Vantro.Controller.LevelUpScreen", [
        {"name": "Star", "rect": centre(420, 420, 0, 420), "components": [image("#FFFFFF", False, PLAY + "level_star", aspect=True)] + group(True)},
        card("MessagePanel", centre(920, 460, 0, -60), [
            label("HeadingText", rect((0, 1), (1, 1), (0, -40), (-80, 110), (0.5, 1)), "UI_LABEL_LEVEL_UP", 72, C("colorPrimary")),
            label("TitleText", padded(40, 60, 40, 170), "LEVEL_NAME_01", 64)], group(True)),
        big_button("ProceedButton", centre(640, 170, 0, -560), "UI_BTN_CONTINUE", "Proceed", C("colorSecondary")),
    ])


def reward(key, folder, template):
    sparkles = [{"name": "Sparkle%d" % i, "rect": centre(70, 70, x, y), "components": [image("#FFFFFF", False, COMMON + "star", aspect=True)]}
                for i, (x, y) in enumerate([(-260, 200), (250, 230), (-300, -150), (290, -120), (0, 290), (-40, -260)])]
    return screen(template, "Vantro.Controller.RewardScreen", [
        {"name": "ParticleEffect", "rect": centre(700, 700, 0, 380),
         "components": [{"type": "CanvasGroup"}, tween(fade=True, scale=True, closedScale=[0.6, 0.6], duration=0.6)], "children": sparkles},
        card("ItemCard", centre(520, 520, 0, 380), [
            {"name": "ItemImage", "rect": padded(50, 50, 50, 50), "components": [image("#FFFFFF", False, COMMON + "clear", aspect=True)]}]),
        card("MessagePanel", centre(920, 360, 0, -160), [
            label("ClaimMessage", rect((0, 1), (1, 1), (0, -30), (-80, 100), (0.5, 1)), "UI_LABEL_NEW_REWARD", 56, C("colorPrimary")),
            label("RewardName", padded(40, 40, 40, 140), "", 60)]),
        {"name": "ButtonsPanel", "rect": centre(940, 200, 0, -560),
         "children": [big_button("ClaimButton", centre(640, 170, 0, 0), "UI_BTN_CLAIM", "OnClickClaim")]},
    ], itemImage={"ref": "ItemCard/ItemImage"}, rewardName={"ref": "MessagePanel/RewardName"}, particleEffect={"ref": "ParticleEffect"})


def share(key, folder, template):
    return screen(template, "Vantro.Controller.Main.GameOverShareScreen", [
        {"name": "ScorePanel", "rect": centre(1000, 240, 0, 620), "components": group(True)},
        {"name": "SpeechPanel", "rect": centre(1000, 340, 0, 290), "components": group(True)},
        {"name": "ButtonsPanel", "rect": centre(1000, 420, 0, -160), "children": [
            big_button("PostButton", centre(310, 170, -330, 0), "SCR_GOVER_BTN_POST", "OnClickWall", C("colorSecondary"), size=44),
            big_button("ChallengeButton", centre(310, 170, 0, 0), "UI_BTN_CHALLENGE_FRIEND", "OnClickChallenge", C("colorSecondary"), size=44),
            big_button("ShareButton", centre(310, 170, 330, 0), "UI_BTN_SHARE", "OnClickShare", C("colorSecondary"), size=44)]},
        big_button("NextButton", centre(640, 170, 0, -560), "UI_BTN_NEXT", "OnClickNext"),
    ])


def next_screen(key, folder, template):
    names = ["Stretch", "Next", "Replay"]
    main = [{"name": "Main" + n, "active": False, "rect": centre(312, 212, 0, 0), "scale": [2.2, 2.2, 1],
             "children": [{"name": "Buttons", "rect": STRETCH}]} for n in names]
    mini = [{"name": "Mini" + n, "active": False, "rect": centre(312, 212, x, 0), "scale": [0.9, 0.9, 1],
             "children": [{"name": "Buttons", "rect": STRETCH}]} for n, x in zip(names, (-340, 0, 340))]
    refs = lambda prefix, child: [{"ref": "%s/%s%s%s" % (prefix, prefix[:-6], n, child)} for n in names]
    return screen(template, "Vantro.Controller.Main.GameOverNextScreen", [
        {"name": "ScorePanel", "rect": centre(1000, 240, 0, 640), "components": group()},
        {"name": "SpeechPanel", "rect": centre(1000, 300, 0, 360), "components": group()},
        {"name": "MainPanels", "rect": centre(700, 480, 0, -10), "children": main},
        {"name": "MiniPanels", "rect": centre(1000, 200, 0, -380), "children": mini},
        big_button("NextButton", centre(430, 130, 255, -620), "UI_BTN_NEXT", "OnClickNext", fade=False),
        big_button("BackButton", centre(430, 130, -255, -620), "UI_BTN_BACK", "OnClickBack", C("colorSettings"), fade=False),
    ], scorePanel={"ref": "ScorePanel"}, scoreboardPrefab="Prefabs/Menu/Main/Scoreboard", speechPanel={"ref": "SpeechPanel"},
       speechboardPrefab="Prefabs/Menu/Main/Speechboard", gameBtnPrefab=GAME_BUTTON,
       mainPanels=refs("MainPanels", ""), mainButtonPanels=refs("MainPanels", "/Buttons"),
       miniPanels=refs("MiniPanels", ""), miniButtonPanels=refs("MiniPanels", "/Buttons"))


BUILDERS = {"home": home, "gameLauncher": launcher, "gameOverSummary": summary, "levelUpScreen": level_up,
            "rewardScreen": reward, "gameOverShare": share, "gameOverNext": next_screen}
