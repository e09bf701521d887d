/*
 * Selects which SynchronizableTime update turns a period's duration into a deadline.
 */
namespace tevro;

public enum PeriodType { Second = 0, Day = 1, Week = 2, Month = 3 }
