"""The community screens: challenges, challenge creation, the news wall and its comments, friends, search, teams."""
from kit import *  # noqa: F401,F403

INK = C("fontColorPrimary"); INK2 = C("fontColorSecondary"); PRIMARY = C("colorPrimary"); SECOND = C("colorSecondary")
SOFT = C("searchBarColor"); LINE = "#D8D2EA"; GREEN = "#1E7A3C"; RED = C("colorCancelButton"); GOLD = C("colorShopPrice")
MUTED = "#6E6787"
CH = "Prefabs/Menu/Challenges/"
NF = "Prefabs/Menu/Newsfeed/"
SO = "Prefabs/Menu/Social/"
MESSAGES = "Prefabs/Menu/Common/InlineMessagePanel"
NEWS_SHEET = "Images/Menu/Newsfeed/Newsfeed#"
FOOTER_H = 200


def R(amin, amax, omin=(0, 0), omax=(0, 0), pivot=(0.5, 0.5)):
    """A rect by anchors and offsets from them."""
    return {"anchorMin": list(amin), "anchorMax": list(amax), "pivot": list(pivot), "sizeDelta": [0, 0],
            "offsetMin": list(omin), "offsetMax": list(omax)}


def at(w, h, x=0, y=0, ax=0.5, ay=0.5, pivot=None):
    """A rect of a fixed size at an anchor point."""
    r = rect((ax, ay), (ax, ay), (x, y), (w, h))
    if pivot: r["pivot"] = list(pivot)
    return r


def node(name, r, comps=(), children=(), active=True):
    n = {"name": name, "rect": r, "components": list(comps)}
    if children: n["children"] = list(children)
    if not active: n["active"] = False
    return n


def sized(h, w=None):
    e = {"type": "LayoutElement", "preferredHeight": h}
    if w is not None: e["preferredWidth"] = w
    return e


IGNORE = {"type": "LayoutElement", "ignoreLayout": True}


def vlist(name, children=(), spacing=18, control=False, active=True, pad=(0, 0, 0, 0)):
    """A column: rows keep their own height (or, with control, the preferred height of each child)."""
    return node(name, R((0, 1), (1, 1)), [
        {"type": "VerticalLayoutGroup", "spacing": spacing, "childControlWidth": True, "childForceExpandWidth": True,
         "childControlHeight": control, "childForceExpandHeight": False,
         "padding": {"left": pad[0], "right": pad[1], "top": pad[2], "bottom": pad[3]}}], children, active)


def scroller(top, content):
    """The scroll view of a list screen between the chrome: ScrollingPanel / ViewportPanel / ContentPanel."""
    base = "ScrollingPanel/ViewportPanel/ContentPanel"
    column = node("ContentPanel", R((0, 1), (1, 1), pivot=(0.5, 1)), [
        {"type": "VerticalLayoutGroup", "spacing": 24, "childControlWidth": True, "childForceExpandWidth": True,
         "childControlHeight": True, "childForceExpandHeight": False,
         "padding": {"left": 40, "right": 40, "top": 30, "bottom": 60}},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], content)
    return node("ScrollingPanel", R((0, 0), (1, 1), (0, FOOTER_H), (0, -top)),
                [{"type": "ScrollRect", "horizontal": False, "content": {"ref": base}, "viewport": {"ref": "ScrollingPanel/ViewportPanel"}}], [
        node("ViewportPanel", R((0, 0), (1, 1)), [image("#FFFFFF01"), {"type": "RectMask"}], [column])])


def message_area():
    return node("MessagePanel", R((0, 1), (1, 1)), [sized(340)])


def screen(template, comp, children, **fields):
    return {"name": template, "active": False, "rect": STRETCH,
            "components": [dict({"type": comp}, **fields), {"type": "CanvasGroup"}, tween(fade=True, duration=0.25)],
            "children": children}


def label(name, key, size=40, color=INK2, h=60, align="MiddleLeft"):
    return node(name, R((0, 1), (1, 1)), text(key, size, color, align, key=key) + [sized(h)])


def pill_button(name, key, method, receiver="", color=PRIMARY, w=600, h=130, r=None):
    return node(name, r or at(w, h), [image(color, True, COMMON + "button", sliced=True), sized(h, w)] + button(method, receiver), [
        node("Text", STRETCH, text(key, 46, "#FFFFFF", key=key, wrap=False))])


def field(name, placeholder, limit, h=130, multiline=False, rich=False):
    f = {"type": "InputField", "characterLimit": limit}
    if multiline: f["lineType"] = "MultiLine"
    return node(name, R((0, 1), (1, 1)), [image("#FFFFFF", True, COMMON + "input_field", sliced=True), f, sized(h)], [
        node("Text", R((0, 0), (1, 1), (36, 12), (-36, -12)), text("", 44, INK, "MiddleLeft" if not multiline else "UpperLeft", rich=rich, wrap=multiline)),
        node("Placeholder", R((0, 0), (1, 1), (36, 12), (-36, -12)),
             text(placeholder, 44, MUTED, "MiddleLeft" if not multiline else "UpperLeft", rich=False, wrap=multiline) +
             [{"type": "LocalisationGetter", "stringName": placeholder}])])


# ---- challenges -----------------------------------------------------------------------------------------------------

def score_block():
    return node("ScoreBlock", at(900, 110), [sized(110),
        {"type": "Vantro.Controller.Challenges.ScoreBlock", "nameText": {"ref": "NameText"}, "progressText": {"ref": "ProgressText"},
         "progressImage": {"ref": "ProgressImage"}, "scoreBox": {"ref": "ScoreBox"}, "scoreText": {"ref": "ScoreBox/ScoreText"},
         "playButtonBox": {"ref": "PlayButtonBox"}, "playButton": {"ref": "PlayButtonBox/PlayButton"},
         "colScored": SECOND, "colPending": MUTED, "colWin": GREEN, "colLose": RED, "colDraw": GOLD}], [
        node("ProgressImage", at(84, 84, 50, 0, 0, 0.5), [image("#FFFFFF", False, "Images/Menu/Challenges/status_pending", aspect=True)]),
        node("ProgressText", at(60, 84, 130, 0, 0, 0.5), text("", 44, INK, "MiddleCenter", rich=False, wrap=False)),
        node("NameText", R((0, 0), (1, 1), (175, 0), (-260, 0)), text("", 42, INK, "MiddleLeft", rich=False, wrap=False)),
        node("ScoreBox", at(200, 84, -110, 0, 1, 0.5), [image(SOFT, False, COMMON + "pill", sliced=True)], [
            node("ScoreText", STRETCH, text("", 42, INK, "MiddleCenter", rich=False, wrap=False))], active=False),
        node("PlayButtonBox", at(220, 90, -120, 0, 1, 0.5), [], [
            node("PlayButton", STRETCH, [image(PRIMARY, True, COMMON + "button", sliced=True)] + button("OnClickButton", ""), [
                node("Text", STRETCH, text("UI_BTN_PLAY", 40, "#FFFFFF", key="UI_BTN_PLAY", wrap=False))])], active=False),
    ])


def game_panel():
    return node("GamePanel", at(180, 180, 120, -30, 0, 1, pivot=(0.5, 1)), [IGNORE])


def request_item():
    fields = {"type": "Vantro.Controller.Challenges.RequestItem", "gamePanel": {"ref": "GamePanel"}, "gamePrefab": "Prefabs/Menu/Common/GameSquare",
              "backgroundImage": {"ref": ""}, "barImage": {"ref": "Bar"}, "nameText": {"ref": "NameText"}, "messageText": {"ref": "MessageText"},
              "timeBox": {"ref": "TimeBox"}, "timeText": {"ref": "TimeBox/TimeText"}, "coinImage": {"ref": "CoinImage"},
              "coinText": {"ref": "CoinText"}, "expImage": {"ref": "ExpImage"}, "expText": {"ref": "ExpImage/ExpText"},
              "plusText": {"ref": "PlusText"}, "playerIconPanel": {"ref": "PlayerIconPanel"},
              "playerIconPrefab": "Prefabs/Menu/Common/PlayerIcon"}
    return node("RequestItem", at(1000, 340), [image("#FFFFFF", True, "Images/Menu/Challenges/Requests/default_bg"), fields] + button("OnClickButton", ""), [
        node("Bar", R((0, 1), (1, 1), (0, -40), (0, 0)), [image("#FFFFFF", False, "Images/Menu/Challenges/Requests/default_bar")]),
        node("GamePanel", at(180, 180, 125, -60, 0, 1, pivot=(0.5, 1)), []),
        node("PlayerIconPanel", at(110, 110, -80, -100, 1, 1), []),
        node("NameText", R((0, 1), (1, 1), (240, -120), (-160, -50)), text("", 46, INK, "MiddleLeft", rich=False, wrap=False)),
        node("MessageText", R((0, 0), (1, 1), (240, 80), (-40, -125)), text("", 38, INK2, "UpperLeft", rich=False)),
        node("CoinImage", at(56, 56, 270, 45, 0, 0), [image("#FFFFFF", False, COMMON + "coin", aspect=True)]),
        node("CoinText", at(160, 56, 390, 45, 0, 0), text("0", 40, INK, "MiddleLeft", rich=False, wrap=False)),
        node("PlusText", at(40, 56, 480, 45, 0, 0), text("+", 40, INK, "MiddleCenter", rich=False), active=False),
        node("ExpImage", at(56, 56, 530, 45, 0, 0), [image("#FFFFFF", False, COMMON + "exp", aspect=True)], [
            node("ExpText", at(120, 56, 100, 0), text("0", 40, INK, "MiddleLeft", rich=False))], active=False),
        node("TimeBox", at(240, 56, -140, 45, 1, 0), [image(SOFT, False, COMMON + "pill", sliced=True)], [
            node("TimeText", STRETCH, text("", 38, INK2, "MiddleCenter", rich=False))]),
    ])


def accepted_fields(kind, extra):
    f = {"type": "Vantro.Controller.Challenges." + kind, "gamePanel": {"ref": "GamePanel"}, "gamePrefab": "Prefabs/Menu/Common/GameSquare",
         "progressImage": {"ref": "ProgressImage"}, "colNormal": SECOND, "colWin": GREEN, "colLose": RED, "colDraw": GOLD}
    f.update(extra)
    return f


def strip():
    return node("ProgressImage", R((0, 0), (0, 1), (0, 0), (18, 0)), [image("#FFFFFF", False, COMMON + "pill"), IGNORE])


def active_item():
    return node("ActiveItem", at(1000, 300), [image("#FFFFFF", True, COMMON + "panel", sliced=True),
        {"type": "VerticalLayoutGroup", "spacing": 6, "childControlWidth": True, "childForceExpandWidth": True,
         "childControlHeight": False, "childForceExpandHeight": False, "padding": {"left": 240, "right": 24, "top": 30, "bottom": 30}},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"},
        accepted_fields("ActiveItem", {"scoreList": {"ref": ""}, "scoreBlock": CH + "ScoreBlock", "scoreLine": CH + "ScoreLine"})], [
        strip(), {**game_panel(), "rect": at(180, 180, 125, -40, 0, 1, pivot=(0.5, 1))}])


def active_item_simple():
    return node("ActiveItemSimple", at(1000, 340), [image("#FFFFFF", True, COMMON + "panel", sliced=True),
        accepted_fields("ActiveItemSimple", {"scoreList": {"ref": ""}, "scoreBlock1": {"ref": "ScoreBlock1"}, "scoreBlock2": {"ref": "ScoreBlock2"}})], [
        strip(), {**game_panel(), "rect": at(180, 180, 125, -40, 0, 1, pivot=(0.5, 1))},
        {"template": CH + "ScoreBlock", "name": "ScoreBlock1", "rect": R((0, 1), (1, 1), (240, -150), (-24, -40))},
        node("Line", R((0, 0.5), (1, 0.5), (260, -2), (-40, 2)), [image(LINE, False)]),
        {"template": CH + "ScoreBlock", "name": "ScoreBlock2", "rect": R((0, 0), (1, 0), (240, 40), (-24, 150))},
    ])


def challenge_list(key, folder, template):
    base = "ScrollingPanel/ViewportPanel/ContentPanel/"
    return screen(template, "Vantro.Controller.Challenges.ChallengeListScreen", [
        TAB_PAIR,
        scroller(WITH_TABS, [
            message_area(),
            vlist("ListPanel", [vlist("RequestList", spacing=24), vlist("ActiveList", spacing=24)], spacing=40, control=True, active=False),
        ])],
        messagesPanel={"ref": base + "MessagePanel"}, messagesPrefab=MESSAGES, listPanel={"ref": base + "ListPanel"},
        requestList={"ref": base + "ListPanel/RequestList"}, activeList={"ref": base + "ListPanel/ActiveList"},
        requestPrefab=CH + "RequestItem", activePrefab=CH + "ActiveItem", activeSimplePrefab=CH + "ActiveItemSimple")


def create_challenge(key, folder, template):
    base = "ScrollingPanel/ViewportPanel/ContentPanel/"
    reward = field("RewardField", "UI_LABEL_REWARD_COINS", 7)
    return screen(template, "Vantro.Controller.Main.CreateChallengeScreen", [
        scroller(WITH_HEADER, [
            node("GameRow", R((0, 1), (1, 1)), [sized(240)], [
                {"template": "Prefabs/Menu/Common/GameSquare", "name": "GameSquare", "rect": at(180, 180, 0, 20)}]),
            label("RewardLabel", "UI_LABEL_REWARD_COINS"),
            reward,
            label("DescriptionLabel", "UI_LABEL_CHALLENGE_MESSAGE"),
            field("DescriptionField", "UI_LABEL_CHALLENGE_MESSAGE", 140, h=200, multiline=True),
            message_area(),
            vlist("ContactList", [vlist("TeamList"), vlist("PlayerList")], spacing=30, control=True, active=False),
        ])],
        imageGameSquare={"ref": base + "GameRow/GameSquare"}, messagesPanel={"ref": base + "MessagePanel"}, messagesPrefab=MESSAGES,
        descriptionField={"ref": base + "DescriptionField"}, rewardField={"ref": base + "RewardField"},
        contactListPanel={"ref": base + "ContactList"}, teamListPanel={"ref": base + "ContactList/TeamList"},
        playerListPanel={"ref": base + "ContactList/PlayerList"}, buttonPrefab=SO + "SocialButton")


# ---- news wall ------------------------------------------------------------------------------------------------------

def social_button(name, sprite, method, count):
    """A like or comment button: its picture, and its count beside it."""
    return node(name, R((0, 0), (0, 0)), [image("#FFFFFF", True, NEWS_SHEET + sprite, aspect=True), sized(76, 76)] + button(method, ""), [
        node(count, at(90, 76, 10, 0, 1, 0.5, pivot=(0, 0.5)), text("", 36, INK, "MiddleLeft", rich=False, wrap=False))])


def news_panel():
    icon = {"template": "Prefabs/Menu/Common/PlayerIcon", "name": "PlayerIcon", "rect": at(120, 120, 70, 0, 0, 0.5)}
    social = node("SocialPanel", R((0, 1), (1, 1)), [sized(84),
        {"type": "HorizontalLayoutGroup", "spacing": 110, "childAlignment": "MiddleLeft", "childControlWidth": True,
         "childForceExpandWidth": False, "childControlHeight": True, "childForceExpandHeight": False}], [
        social_button("LikeBtn", "newsfeed_like", "OnClickLikeBtn", "LikeNumbers"),
        social_button("CommentBtn", "newsfeed_comment", "OnClickCommentBtn", "CommentNumbers"),
        node("ShareBtn", R((0, 0), (0, 0)), [image("#FFFFFF", True, COMMON + "pill", sliced=True), sized(76, 200)] + button("OnClickShareBtn", ""), [
            node("Text", STRETCH, text("UI_BTN_SHARE", 38, "#FFFFFF", key="UI_BTN_SHARE", wrap=False))]),
        node("TimeArea", R((0, 0), (0, 0)), text("", 38, INK2, "MiddleRight", rich=False, wrap=False) + [sized(84, 280)]),
    ])
    comments = vlist("CommentsPanel", spacing=10, active=False)
    comments["components"].append({"type": "Vantro.Controller.Newsfeed.NewsComments", "newsPanel": {"ref": ""}, "commentsPanel": {"ref": "CommentsPanel"}})
    comments["components"][0]["padding"] = {"left": 20, "right": 0, "top": 0, "bottom": 0}
    comment_input = node("InputPanel", R((0, 1), (1, 1)), [sized(120),
        {"type": "Vantro.Controller.Newsfeed.NewsCommentInput", "newsPanel": {"ref": ""}}], [
        {**field("InputField", "UI_PLACEHOLDER_COMMENT", 500, h=110), "rect": R((0, 0), (1, 1), (0, 5), (-230, -5))},
        node("Button", R((1, 0), (1, 1), (-210, 5), (0, -5)), [image(PRIMARY, True, COMMON + "button", sliced=True)] + button("OnClickSend", "InputPanel"), [
            node("Text", STRETCH, text("UI_BTN_SUBMIT", 40, "#FFFFFF", key="UI_BTN_SUBMIT", wrap=False))]),
    ], active=False)
    return node("NewsPanel", at(1000, 400), [image("#FFFFFF", True, COMMON + "panel", sliced=True),
        {"type": "VerticalLayoutGroup", "spacing": 14, "childControlWidth": True, "childForceExpandWidth": True,
         "childControlHeight": True, "childForceExpandHeight": False, "padding": {"left": 36, "right": 36, "top": 30, "bottom": 30}},
        {"type": "Vantro.Controller.Newsfeed.NewsPanel"}], [
        node("ContentPanel", R((0, 1), (1, 1)), [{"type": "VerticalLayoutGroup", "spacing": 10, "childControlWidth": True,
             "childForceExpandWidth": True, "childControlHeight": True, "childForceExpandHeight": False}], [
            node("IconPanel", R((0, 1), (1, 1)), [sized(130)], [
                icon, node("Title", R((0, 0), (1, 1), (150, 0), (0, 0)), text("", 46, INK, "MiddleLeft", rich=False, wrap=False))]),
            node("TextPanel", R((0, 1), (1, 1)), [{"type": "VerticalLayoutGroup", "childControlWidth": True, "childForceExpandWidth": True,
                 "childControlHeight": True, "childForceExpandHeight": False}], [
                node("Content", R((0, 1), (1, 1)), text("", 42, INK, "UpperLeft"))]),
        ]),
        node("Linebreak", R((0, 1), (1, 1)), [image(LINE, False, COMMON + "linebreak"), sized(4)], active=False),
        social, comments, comment_input,
    ])


def news_comment_panel():
    return node("NewsCommentPanel", at(940, 150), [image(SOFT, False, COMMON + "panel", sliced=True), sized(150),
        {"type": "Vantro.Controller.Newsfeed.NewsComment"}], [
        {"template": "Prefabs/Menu/Common/PlayerIcon", "name": "PlayerIcon", "rect": at(96, 96, 64, 0, 0, 0.5)},
        node("PlayerName", R((0, 1), (1, 1), (130, -60), (-150, -10)), text("", 36, INK, "MiddleLeft", rich=False, wrap=False)),
        node("ContentText", R((0, 0), (1, 1), (130, 10), (-150, -60)), text("", 38, INK2, "UpperLeft", rich=False)),
        node("LikePanel", at(100, 100, -70, 0, 1, 0.5), [], [
            node("Button", STRETCH, [image("#FFFFFF", True, NEWS_SHEET + "newsfeed_like", aspect=True)] + button("OnClickLikeBtn", ""))]),
    ])


def newsfeed(key, folder, template):
    return screen(template, "Vantro.Controller.Newsfeed.NewsfeedListScreen", [
        TAB_PAIR,
        scroller(WITH_TABS, [message_area(), vlist("NewsfeedPanel", spacing=30, control=True)])], messagesPrefab=MESSAGES)


# ---- friends, search, teams ---------------------------------------------------------------------------------------

def social_list(key, folder, template):
    base = "ScrollingPanel/ViewportPanel/ContentPanel/"
    return screen(template, "Vantro.Controller.Social.SocialListScreen", [
        scroller(WITH_HEADER, [vlist("ButtonsPanel"), message_area(), vlist("RequestList", active=False), vlist("ContactList", active=False)])],
        messagesPanel={"ref": base + "MessagePanel"}, messagesPrefab=MESSAGES, requestPanel={"ref": base + "RequestList"},
        contactPanel={"ref": base + "ContactList"}, contactPrefab=SO + "SocialButton", buttonPrefab="Prefabs/Menu/Common/MenuButton",
        buttonPanel={"ref": base + "ButtonsPanel"}, imgFriends=COMMON + "search", imgTeams=COMMON + "team")


def social_search(key, folder, template):
    return screen(template, "Vantro.Controller.Social.SearchScreen", [
        scroller(WITH_HEADER, [vlist("QRPanel"), vlist("SearchPanel"), message_area(), vlist("ResultsPanel", active=False)])],
        searchBoxPrefab="Prefabs/Menu/Common/SearchBox", resultBtnPrefab=SO + "SocialButton", messagesPrefab=MESSAGES,
        qrMenuPrefab="Prefabs/Menu/Common/MenuButton", qrMenuSprite=COMMON + "camera")


def team_list(key, folder, template):
    return screen(template, "Vantro.Controller.Social.TeamListScreen", [
        scroller(WITH_HEADER, [vlist("ButtonsPanel", [vlist("TeamsPanel")], control=True), message_area(),
                               vlist("RequestList", active=False), vlist("ContactList", active=False)])],
        messagesPrefab=MESSAGES, contactPrefab=SO + "SocialButton", buttonPrefab="Prefabs/Menu/Common/MenuButton")


def code_screen(template, comp, method, key):
    return screen(template, comp, [
        node("Card", R((0, 1), (1, 1), (60, -(WITH_HEADER + 700)), (-60, -(WITH_HEADER + 60))), [image("#FFFFFFF0", False, COMMON + "panel", sliced=True)], [
            node("Heading", R((0, 1), (1, 1), (50, -150), (-50, -40)), text(key, 56, INK, key=key, wrap=False)),
            node("Hint", R((0, 1), (1, 1), (50, -250), (-50, -160)), text("UI_LABEL_TEAM_CODE_HINT", 38, INK2, key="UI_LABEL_TEAM_CODE_HINT")),
            {**field("CodeInput", "UI_LABEL_TEAM_CODE", 8), "rect": R((0, 1), (1, 1), (50, -410), (-50, -280))},
            pill_button("Submit", key, method, r=at(560, 130, 0, 70, 0.5, 0, pivot=(0.5, 0))),
        ])], nameInputField={"ref": "Card/CodeInput"})


def create_team(key, folder, template):
    return code_screen(template, "Vantro.Controller.Social.CreateTeamScreen", "OnClickCreateTeam", "SCR_SCL_INV_TEAM_CREATE")


def join_team(key, folder, template):
    return code_screen(template, "Vantro.Controller.Social.JoinTeamScreen", "OnClickJoinTeam", "SCR_SCL_INV_TEAM_JOIN")


def team_member():
    return node("TeamMember", at(1000, 140), [image("#FFFFFF", False, COMMON + "button", sliced=True), {"type": "Vantro.Controller.Social.TeamMember"}], [
        node("IconPanel", at(110, 110, 80, 0, 0, 0.5), [], [node("IconImage", STRETCH, [])]),
        node("NamePanel", R((0, 0), (1, 1), (160, 0), (-30, 0)), [], [
            node("NameText", STRETCH, text("", 44, INK, "MiddleLeft", rich=False, wrap=False))]),
    ])


def view_team(key, folder, template):
    area = "ContentPanel/MemberPanel/MemberScroller/MemberArea"
    member_scroller = node("MemberScroller", R((0, 0), (1, 1), (0, 0), (0, -70)),
        [{"type": "ScrollRect", "horizontal": False, "content": {"ref": area}, "viewport": {"ref": "ContentPanel/MemberPanel/MemberScroller"}},
         image("#FFFFFF01"), {"type": "RectMask"}], [
        {**vlist("MemberArea", [vlist("MemberList", spacing=12),
                                pill_button("AddMemberButton", "UI_BTN_ADD_MEMBERS", "OnClickAddMember", color=SECOND, w=1000, h=120)],
                 spacing=20, control=True),
         "rect": R((0, 1), (1, 1), pivot=(0.5, 1))}])
    member_scroller["children"][0]["components"].append({"type": "ContentSizeFitter", "verticalFit": "PreferredSize"})
    return screen(template, "Vantro.Controller.Social.ViewTeamScreen", [
        node("ContentPanel", R((0, 0), (1, 1), (40, FOOTER_H + 170), (-40, -(WITH_HEADER + 30))), [], [
            {**vlist("ButtonsPanel", spacing=16), "rect": R((0, 1), (1, 1), (0, -340), (0, 0), pivot=(0.5, 1))},
            node("MemberPanel", R((0, 0), (1, 1), (0, 0), (0, -360)), [], [
                label("MembersLabel", "UI_LABEL_TEAM_MEMBERS") | {"rect": R((0, 1), (1, 1), (10, -60), (0, 0))},
                member_scroller]),
        ]),
        pill_button("LeaveButton", "UI_BTN_LEAVE_TEAM", "OnClickLeaveTeam", color=RED, r=at(600, 130, 0, FOOTER_H + 20, 0.5, 0, pivot=(0.5, 0))),
        pill_button("DeleteButton", "UI_BTN_DELETE_TEAM", "OnClickDeleteTeam", color=RED, r=at(600, 130, 0, FOOTER_H + 20, 0.5, 0, pivot=(0.5, 0))),
    ], teamMemberPrefab=SO + "TeamMember", teamInputPrefab=SO + "TeamInput", menuButtonPrefab="Prefabs/Menu/Common/MenuButton")


def select_contacts(key, folder, template):
    base = "ScrollingPanel/ViewportPanel/ContentPanel/"
    return screen(template, "Vantro.Controller.Social.SelectContactsScreen", [
        scroller(WITH_HEADER, [message_area(), vlist("ContactList", active=False)])],
        messagesPanel={"ref": base + "MessagePanel"}, messagesPrefab=MESSAGES, contactListPanel={"ref": base + "ContactList"},
        contactPrefab=SO + "SocialButton")


TITLE_ONLY = 150
WITH_HEADER = 400
# The news and challenges tab pair sits under the title bar of the two screens it switches between.
TAB_PAIR = {"template": "Prefabs/Menu/Main/NewsChallengesTab", "name": "NewsChallengesTab"}
WITH_TABS = TITLE_ONLY + 170

write(CH + "ScoreBlock", score_block())
write(CH + "ScoreLine", node("ScoreLine", at(860, 4), [image(LINE, False)]))
write(CH + "RequestItem", request_item())
write(CH + "ActiveItem", active_item())
write(CH + "ActiveItemSimple", active_item_simple())
write(NF + "NewsPanel", news_panel())
write(NF + "NewsCommentPanel", news_comment_panel())
write(SO + "TeamMember", team_member())

BUILDERS = {
    "challenge": challenge_list, "createChallenge": create_challenge, "newsfeed": newsfeed,
    "socialList": social_list, "socialSearch": social_search, "teamList": team_list,
    "socialCreateTeam": create_team, "socialJoinTeam": join_team, "socialViewTeam": view_team,
    "socialSelectContacts": select_contacts,
}
