namespace Brimvale.Game;

/// <summary>The 41 step types of an event chain, in their stored order.</summary>
public enum ParametersType
{
    Dialogue, Wait, ActivateOtherEvent, SpawnPrefabAtObject, GoToEvent, FreezeAll, MoveObjectTowards,
    EnableObject, DisableObject, DeleteObject, PlayLegacyAnimation, PlayMecanimAnimation, ControlBoolean,
    ControlVariable, ConditionCheck, PlayBGM, PlayOneShotAudio, ChangeScene, SetObjectLocation,
    SetObjectRotation, SetObjectAtObjectPosition, LookAtTarget, StopMovingAndLooking, SetParent, Unparent,
    AmbientEditor, LightEditor, FadeImage, MoveImage, ScreenShake, BreakEvent, SetCameraTarget, LockCamera,
    AddCash, AddSkillPoint, AddStatusPoint, AddItem, AddEquipment, SetTimeScale, AddQuest, SendMessage,
}

public enum IntValueSet { Equal = 0, Plus = 1, Minus = 2, Multiply = 3, Divide = 4 }

public enum ConditionChecker { GreaterOrEqual = 0, Greater = 1, Equal = 2, LessOrEqual = 3, Less = 4, NotEqual = 5 }

public enum CondiCheckForm { Variable = 0, Boolean = 1 }

/// <summary>The arithmetic and comparisons of the event variables, kept apart so they can be tested as tables.</summary>
public static class EventMath
{
    /// <summary>
    /// The new value of a variable. Arithmetic wraps like all game integers; a division by 0
    /// leaves the value (answering false so the caller can log it), and int.MinValue / -1, which
    /// has no 32-bit answer, gives int.MinValue.
    /// </summary>
    public static bool Apply(IntValueSet op, int value, int operand, out int result)
    {
        switch (op)
        {
            case IntValueSet.Equal: result = operand; return true;
            case IntValueSet.Plus: result = Calc.Add(value, operand); return true;
            case IntValueSet.Minus: result = Calc.Sub(value, operand); return true;
            case IntValueSet.Multiply: result = Calc.Mul(value, operand); return true;
            case IntValueSet.Divide:
                if (operand == 0) { result = value; return false; }
                result = operand == -1 && value == int.MinValue ? int.MinValue : value / operand;
                return true;
            default: result = value; return false;
        }
    }

    public static bool Compare(ConditionChecker condition, int value, int against) => condition switch
    {
        ConditionChecker.GreaterOrEqual => value >= against,
        ConditionChecker.Greater => value > against,
        ConditionChecker.Equal => value == against,
        ConditionChecker.LessOrEqual => value <= against,
        ConditionChecker.Less => value < against,
        ConditionChecker.NotEqual => value != against,
        _ => false,
    };
}
