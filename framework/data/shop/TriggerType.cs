namespace tevro;

public enum TriggerType { AllConditionsMatched = 0, AnyConditionMatched = 1 }
