// Scene, panel and button-effect keys. The integer values are fixed: the data asset, the save record and the panel keys
// rely on them. Chinese member names are the members' names.

namespace ScencePanemlType
{
    public enum ScenceType
    {
        MANUE = 0,
        GAME = 1,
    }

    public enum PanelType
    {
        MAIN = 0,
        RANKUP = 1,
        SIGN = 2,
        GIFT = 3,
        LOADING = 4,
        CHOSEROLE = 5,
        GAMEOVER = 6,
        ACHIEVEMENT = 7,
        MESSION = 8,
        CHOOSELEVEL = 9,
        SET = 10,
    }

    public enum TweenEffectTypeButton
    {
        BIG = 0,
        SMALL = 1,
        SHAKE = 2,
        CENTERMOVE = 3,
        LEFTMOVE = 4,
        RIGHTMOVE = 5,
        ROTATEBIG = 6,
        ROTATESMALL = 7,
        ROTATEAROUNDONCE = 8,
    }
}

public enum Move3DType
{
    Shake抖动小幅度 = 0,
}
