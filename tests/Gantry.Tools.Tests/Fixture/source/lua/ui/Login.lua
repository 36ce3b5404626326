local Login = {}
return Login
