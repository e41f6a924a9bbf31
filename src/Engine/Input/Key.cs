/*
 * Numbers the keys so that InputSnapshot can index its per-key state arrays by them.
 */
namespace Engine.Input;

/// <summary>The keys the game and its tools read.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    Escape, Space, Enter, Tab, Backspace, Menu, F1, F2, F3, F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, BackQuote,
    /// <summary>
    /// Keep last: it sizes those arrays, and a later key would overrun them.
    /// </summary>
    Count
}
