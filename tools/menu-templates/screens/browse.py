"""Browsing screens and their rows: subjects, game list, game search, years, the more menu, the text page, the
profile hub and the news/challenges tab pair."""
from kit import *  # noqa: F401,F403

MAIN = "Vantro.Controller.Main."
BAR = "Images/Menu/Main/SubjectBar/SubjectBar#"
INK = C("fontColorPrimary")
INK2 = C("fontColorSecondary")
LINE = C("gameResultLinebreakColor")

# the screen's area between the title bar (150) and the footer (200)
BODY = {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 25], "sizeDelta": [0, -350]}
TOP = {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0]}


def column(spacing=28, pad=(40, 40, 40, 60)):
    left, right, top, bottom = pad
    return {"type": "VerticalLayoutGroup", "spacing": spacing, "childAlignment": "UpperCenter",
            "padding": {"left": left, "right": right, "top": top, "bottom": bottom},
            "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True, "childForceExpandHeight": False}


def height(h):
    return {"type": "LayoutElement", "preferredHeight": h}


def screen(template, comp, children, extra=()):
    return {"name": template, "active": False, "rect": STRETCH,
            "components": [dict({"type": MAIN + comp}, **dict(extra)), {"type": "CanvasGroup"}, tween(fade=True, duration=0.25)],
            "children": children}


def scrolling(panels, rect=BODY, spacing=28):
    """"ScrollingPanel" / "ViewportPanel" / "ContentPanel" holding the panels, top to bottom."""
    content = "ScrollingPanel/ViewportPanel/ContentPanel"
    return {"name": "ScrollingPanel", "rect": rect,
            "components": [{"type": "Vantro.Controller.ExtendedScrollRect", "horizontal": False,
                            "content": {"ref": content}, "viewport": {"ref": "ScrollingPanel/ViewportPanel"}}],
            "children": [{"name": "ViewportPanel", "rect": STRETCH, "components": [image("#FFFFFF01"), {"type": "RectMask"}],
                          "children": [{"name": "ContentPanel", "rect": TOP,
                                        "components": [column(spacing), {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}],
                                        "children": panels}]}]}


def list_panel(name, spacing=28, active=True):
    node = {"name": name, "rect": TOP, "components": [column(spacing, (0, 0, 0, 0))]}
    if not active:
        node["active"] = False
    return node


def messages_panel(name):
    return {"name": name, "rect": TOP, "components": [height(380)]}


def linebreak(colour=LINE, active=False):
    return {"name": "Linebreak", "active": active, "rect": rect((0, 0), (1, 0), (0, 2), (-80, 4), (0.5, 0)),
            "components": [image(colour, False, COMMON + "linebreak")]}


# ---- rows -----------------------------------------------------------------------------------------------------------

def subject_bar():
    return {"name": "SubjectBar", "rect": centre(1000, 230),
            "components": [image("#FFFFFF", True, COMMON + "button", sliced=True), height(230), {"type": "Button"},
                           {"type": "PanelTween", "target": {"ref": ""}, "duration": 0.3, "fade": True, "scale": True, "closedScale": [0.92, 0.92]},
                           {"type": MAIN + "SubjectBar"}] + button("OnClickSubject")[1:],
            "children": [
                {"name": "Image", "rect": rect((0, 0.5), (0, 0.5), (40, 0), (170, 170), (0, 0.5)),
                 "components": [image("#FFFFFF", False, BAR + "subject_default", aspect=True)]},
                {"name": "Text", "rect": rect((0, 0), (1, 1), (250, 0), (-360, -30), (0, 0.5)), "components": text("", 60, INK, "MiddleLeft", key="")},
                {"name": "Arrow", "rect": rect((1, 0.5), (1, 0.5), (-50, 0), (80, 80), (1, 0.5)), "components": [image(C("colorPrimary"), False, COMMON + "arrow_right")]},
                linebreak(),
            ]}


def search_bar():
    return {"name": "SubjectSearchBar", "rect": centre(1000, 150),
            "components": [image(C("searchBarColor"), True, COMMON + "pill", sliced=True), height(150), {"type": "Button"},
                           {"type": MAIN + "SubjectSearchBar"}] + button("OnClickSearch")[1:],
            "children": [
                {"name": "Icon", "rect": rect((0, 0.5), (0, 0.5), (50, 0), (80, 80), (0, 0.5)), "components": [image(C("colorSettings"), False, COMMON + "search")]},
                {"name": "Text", "rect": rect((0, 0), (1, 1), (160, 0), (-220, 0), (0, 0.5)), "components": text("", 50, INK2, "MiddleLeft", key="SCR_HOME_SEARCH_PLACEHOLDER", wrap=False)},
            ]}


def game_tag():
    return {"name": "GameTag", "rect": rect((0, 0.5), (0, 0.5), (0, 0), (180, 56), (0, 0.5)),
            "components": [image(C("searchBarColor"), False, COMMON + "pill", sliced=True),
                           {"type": "HorizontalLayoutGroup", "padding": {"left": 24, "right": 24, "top": 4, "bottom": 4},
                            "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": False},
                           {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}, {"type": "GameTag"}],
            "children": [{"name": "Text", "rect": STRETCH, "components": text("", 38, INK2, rich=False, wrap=False)}]}


def game_result():
    infos = {"name": "Infos", "rect": rect((0, 0), (1, 1), (370, 0), (-400, -36), (0, 0.5)),
             "children": [
                 {"name": "Title", "rect": rect((0, 1), (1, 1), (0, 0), (0, 70), (0.5, 1)), "components": text("", 48, INK, "MiddleLeft", rich=False, wrap=False)},
                 {"name": "Description", "rect": rect((0, 1), (1, 1), (0, -72), (0, 84), (0.5, 1)), "components": text("", 38, INK2, "UpperLeft", rich=False)},
                 {"name": "ScrollingTagPanel", "active": False, "rect": rect((0, 0), (1, 0), (0, 0), (0, 60), (0.5, 0)),
                  "components": [{"type": "Vantro.Controller.ExtendedScrollRect", "vertical": False, "horizontal": True,
                                  "content": {"ref": "Infos/ScrollingTagPanel/ViewportPanel/ContentPanel"},
                                  "viewport": {"ref": "Infos/ScrollingTagPanel/ViewportPanel"}}],
                  "children": [{"name": "ViewportPanel", "rect": STRETCH, "components": [image("#FFFFFF01"), {"type": "RectMask"}],
                                "children": [{"name": "ContentPanel", "rect": rect((0, 0), (0, 1), (0, 0), (0, 0), (0, 0.5)),
                                              "components": [{"type": "HorizontalLayoutGroup", "spacing": 12, "childAlignment": "MiddleLeft",
                                                              "childControlWidth": False, "childControlHeight": False, "childForceExpandWidth": False},
                                                             {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}]}]}]},
             ]}
    return {"name": "GameResult", "rect": centre(1000, 270),
            "components": [image(C("gameResultBgColor"), True, COMMON + "button", sliced=True), height(270), {"type": "Button"},
                           {"type": MAIN + "GameResult", "tagPrefab": "Prefabs/Menu/Main/GameTag"}] + button("OnClick")[1:],
            "children": [infos, linebreak()]}


def more_row():
    return {"name": "ButtonMoreScreen", "rect": centre(1000, 130),
            "components": [image("#FFFFFF00", True), height(130), {"type": "Button"}, {"type": MAIN + "ButtonMoreScreen"}] + button("OnClick")[1:],
            "children": [
                {"name": "Text", "rect": rect((0, 0), (1, 1), (20, 0), (-120, 0), (0, 0.5)), "components": text("", 52, INK, "MiddleLeft", key="", wrap=False)},
                {"name": "Arrow", "rect": rect((1, 0.5), (1, 0.5), (-30, 0), (64, 64), (1, 0.5)), "components": [image(C("footer"), False, COMMON + "arrow_right")]},
                {"name": "Linebreak", "rect": rect((0, 0.5), (1, 0.5), (0, 0), (-40, 3)), "components": [image(LINE, False, COMMON + "linebreak")]},
            ]}


def grade_button():
    return {"name": "GradeButton", "rect": centre(1000, 230),
            "components": [image("#FFFFFF", True, COMMON + "button", sliced=True), height(230), {"type": "Button"},
                           {"type": MAIN + "GradeButton"}] + button("OnClickGrade")[1:],
            "children": [
                {"name": "Icon", "rect": rect((0, 0.5), (0, 0.5), (40, 0), (170, 170), (0, 0.5)),
                 "components": [image("#FFFFFF", False, "Images/Menu/Main/Grades/grade0", aspect=True)]},
                {"name": "Text", "rect": rect((0, 0), (1, 1), (250, 0), (-300, 0), (0, 0.5)), "components": text("", 60, INK, "MiddleLeft", key="")},
            ]}


def picture_button(name, comp, picture):
    return {"name": name, "rect": centre(300, 300),
            "components": [image("#FFFFFF", True, picture, aspect=True), {"type": "Button"}, {"type": MAIN + comp}] + button("clickButton")[1:]}


def news_challenges_tab():
    def tab(name, key, method, colour, dot=False):
        kids = [{"name": "Text", "rect": STRETCH, "components": text(key, 46, C("fontColorNewsChallengesTab"), key=key, wrap=False)}]
        if dot:
            kids.append({"name": "ChallengesNoti", "active": False, "rect": rect((1, 1), (1, 1), (-30, -18), (48, 48)),
                         "components": [image("#FFFFFF", False, COMMON + "notification_badge"), {"type": "Vantro.Controller.NotificationPulse", "duration": 1.0}]})
        return {"name": name, "components": [image(colour, True, COMMON + "pill", sliced=True), {"type": "Button"}] + button(method, "")[1:],
                "children": kids}
    return {"name": "NewsChallengesTab", "rect": rect((0, 1), (1, 1), (0, -170), (-80, 120), (0.5, 1)),
            "components": [{"type": "HorizontalLayoutGroup", "spacing": 24, "childControlWidth": True, "childControlHeight": True,
                            "childForceExpandWidth": True, "childForceExpandHeight": True},
                           {"type": MAIN + "NewsChallengesTab", "challengesNoti": {"ref": "ChallengesButton/ChallengesNoti"}}],
            # mid tones: each tab's text is white on its own screen and ink on the other, and reads both ways
            "children": [tab("ActivitiesButton", "TITLE_NEWSFEED", "ClickActivitiesButton", "#2A9AA1"),
                         tab("ChallengesButton", "TITLE_CHALLENGE", "ClickChallengesButton", "#E06A2C", dot=True)]}


TEMPLATES = {
    "Prefabs/Menu/Main/SubjectBar": subject_bar,
    "Prefabs/Menu/Main/SubjectSearchBar": search_bar,
    "Prefabs/Menu/Main/GameResult": game_result,
    "Prefabs/Menu/Main/GameTag": game_tag,
    "Prefabs/Menu/Main/ButtonMoreScreen": more_row,
    "Prefabs/Menu/Main/GradeButton": grade_button,
    "Prefabs/Menu/Main/SuggestionButton": lambda: picture_button("SuggestionButton", "SuggestionButton", "Images/Menu/Main/Suggestions/addition"),
    "Prefabs/Menu/Main/ChallengeButton": lambda: picture_button("ChallengeButton", "ChallengeButton", "Images/Menu/Main/Challenges/animal"),
    "Prefabs/Menu/Main/NewsChallengesTab": news_challenges_tab,
}


# ---- screens --------------------------------------------------------------------------------------------------------

def subjects(key, folder, template):
    return screen(template, "SubjectsScreen", [scrolling([list_panel("SubjectListPanel")])])


def game_list(key, folder, template):
    return screen(template, "GameListScreen", [scrolling([messages_panel("MessagesPanel"), list_panel("ResultsPanel", active=False)])],
                  {"messagesPrefab": "Prefabs/Menu/Common/InlineMessagePanel"})


def game_search(key, folder, template):
    search = {"name": "SearchPanel", "rect": rect((0, 1), (1, 1), (0, -190), (-80, 140), (0.5, 1))}
    results = {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -360], "sizeDelta": [0, -560]}
    return screen(template, "GameSearchScreen", [search, scrolling([messages_panel("MessagePanel"), list_panel("ResultsPanel", active=False)], results)],
                  {"messagesPrefab": "Prefabs/Menu/Common/InlineMessagePanel", "searchBoxPrefab": "Prefabs/Menu/Common/SearchBox"})


def grade_selection(key, folder, template):
    return screen(template, "GradeSelectionScreen", [scrolling([list_panel("GradePanel")])],
                  {"contentPanel": {"ref": "ScrollingPanel/ViewportPanel/ContentPanel/GradePanel"}, "gradeButtonPrefab": "Prefabs/Menu/Main/GradeButton"})


def more(key, folder, template):
    panel = {"name": "Panel", "rect": rect((0, 1), (1, 1), (0, -190), (-80, 0), (0.5, 1)),
             "components": [image("#FFFFFFF0", False, COMMON + "panel", sliced=True), column(0, (40, 40, 30, 30)),
                            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}, {"type": "CanvasGroup"},
                            tween(move=True, fade=True, closedOffset=[0, -80], duration=0.35)],
             "children": [{"name": "VersionText", "rect": TOP, "components": text("", 36, INK2, "MiddleRight", rich=False, wrap=False) + [height(90)]}]}
    return screen(template, "MoreScreen", [panel], {"buttonMoreScreenPrefab": "Prefabs/Menu/Main/ButtonMoreScreen"})


def text_scroll(key, folder, template):
    # a full-screen page (no title bar or footer): heading, the scrolling body, the back button
    body = {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -220], "sizeDelta": [-80, -480]}
    scroller = scrolling([{"name": "Text", "rect": TOP, "components": text("", 52, INK, "UpperLeft", key="")}], body, spacing=0)
    scroller["components"].insert(0, image(C("textScrollColor"), True, COMMON + "panel", sliced=True))
    return screen(template, "TextScrollScreen", [
        {"name": "HeadingText", "rect": rect((0, 1), (1, 1), (0, -70), (-80, 130), (0.5, 1)), "components": text("", 68, INK, key="", wrap=False)},
        scroller,
        {"name": "BackBtn", "rect": rect((0.5, 0), (0.5, 0), (0, 80), (440, 140), (0.5, 0)),
         "components": [image(C("colorPrimary"), True, COMMON + "button", sliced=True), {"type": "Button"}] + button("HandleClickBackBtn", "")[1:],
         "children": [{"name": "Text", "rect": STRETCH, "components": text("", 50, "#FFFFFF", key="", wrap=False)}]},
    ])


def profile(key, folder, template):
    # (child, label, icon, colour, dot)
    rows = [("ProfileButtonSelf", "SCR_PROFILE_MAIN_PROFILE", "person", "colorPrimary", None),
            ("ProfileButtonQRCode", "SCR_PROFILE_MAIN_MYQRCODE", "camera", "colorSecondary", None),
            ("ProfileButtonAchiv", "SCR_PROFILE_MAIN_ACHIEVEMENTS", "star", "colorShopPrice", None),
            ("ProfileButtonFriends", "SCR_PROFILE_HUB_FRIENDS", "heart", "colorCancelButton", "NotiFriends"),
            ("ProfileButtonTeam", "SCR_PROFILE_MAIN_MYTEAMS", "team", "colorSettings", "NotiTeams"),
            ("ProfileButtonInsights", "SCR_PROFILE_MAIN_INSIGHTS", "exp", "colorSecondaryRollover", None)]
    buttons = []
    for i, (name, label, icon, colour, dot) in enumerate(rows):
        col, row = i % 2, i // 2
        kids = [{"name": "Icon", "rect": rect((0.5, 1), (0.5, 1), (0, -40), (150, 150), (0.5, 1)), "components": [image("#FFFFFF", False, COMMON + icon, aspect=True)]},
                {"name": "Text", "rect": rect((0, 0), (1, 0), (0, 30), (-40, 100), (0.5, 0)), "components": text("", 46, C("fontColorProfile"), key=label, wrap=False)}]
        if dot:
            kids.append({"name": dot, "active": False, "rect": rect((1, 1), (1, 1), (-36, -36), (64, 64)),
                         "components": [image("#FFFFFF", False, COMMON + "notification_badge"), {"type": "Vantro.Controller.NotificationPulse", "duration": 1.0}]})
        buttons.append({"name": name, "rect": rect((0.5, 1), (0.5, 1), (-250 + 500 * col, -40 - 330 * row), (460, 300), (0.5, 1)),
                        "components": [image(C(colour), True, COMMON + "button", sliced=True), {"type": "Button"},
                                       {"type": "Vantro.Controller.ProfileButton"}, {"type": "CanvasGroup"},
                                       tween(scale=True, fade=True, closedScale=[0.85, 0.85], duration=0.25 + 0.05 * i)] + button("OnClick")[1:],
                        "children": kids})
    # the hub's buttons are its direct children, below the header (title bar 150 + header 250)
    for b in buttons:
        b["rect"]["anchoredPosition"][1] -= 400
    node = screen(template, "ProfileScreen", buttons)
    return node


BUILDERS = {
    "subjects": subjects,
    "gameList": game_list,
    "gameSearch": game_search,
    "gradeSelection": grade_selection,
    "moreScreen": more,
    "textScrollScreen": text_scroll,
    "profile": profile,
}
